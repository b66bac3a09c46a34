using System.Diagnostics;
using System.Numerics;
using Ridevale.Desktop.Audio;
using Ridevale.Desktop.Rendering;
using Ridevale.Desktop.Services;
using Ridevale.Desktop.Ui;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Game.Scenes.Kit;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// The game in a window: loads the content, opens the store, builds the city and runs it frame by frame
/// until the window is closed (or the screenshot is taken), then pauses the game, which saves it, and
/// closes the store. The engine runs its own fixed steps from each frame's real length. When the player
/// puts a backup back from the first-frame dialog, the city is built again on the restored store.
/// </summary>
public static class GameWindow
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 1;
    /// <summary>The drawn image disagreed with the game's camera, or the screenshot could not be saved.</summary>
    public const int ExitBadImage = 3;
    /// <summary>The last save did not reach the disk: the progress of this session is not kept.</summary>
    public const int ExitSaveFailed = 4;

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    private const string title = "Ridevale";
    private const string themeName = "city_theme";

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    private const double longestFrameSeconds = 1.0;
    private const int defaultFrameRate = 60;
    private const int unlimitedFrameRate = 0;
    /// <summary>How far raylib's image of a point may be from where the game's camera puts it.</summary>
    private const float projectionTolerancePixels = 1f;

    public static int Run(WindowOptions options, TextWriter output, TextWriter errors)
    {
        HeapTuning.Apply();
        using var memory = MemoryLog.FromEnvironment(errors);
        memory?.Mark("start");
        // The interface's letters are rasterised on workers while the window opens and the store is read.
        var fonts = UiFonts.Start();
        // The sounds are made behind the loading screen, from its first frame on: the music takes
        // longer to make than the window takes to open, and must not hold that first frame back.
        var sounds = new Lazy<Task<RaylibAudioOutput.Sounds>>(() => RaylibAudioOutput.Sounds.MakeAsync(CityScene.sfxNames, [themeName]));

        // The content and the store are read on a worker while the window opens here; the content still
        // comes first, so a broken file stops the start before the store is opened.
        var preparing = Task.Run(() => Prepare(options, errors));
        // The desktop's light or dark wish is asked for now too; the first frames take none until it answers.
        using var appearance = PortalDesktopAppearance.Start();
        OpenWindow();
        memory?.Mark("window");
        if (preparing.GetAwaiter().GetResult() is not { } prepared)
        {
            CloseWindow();
            return ExitCannotStart;
        }
        var (content, store, storePath, remoteConfig, analytics) = prepared;
        GameIcon.SetOnWindow(content);
        memory?.Mark("window-icon");
        using var ownedRemoteConfig = remoteConfig;
        var comfort = new WindowComfort();
        comfort.Restore(store.Current!, MinWidth, MinHeight);

        int exitCode;
        try
        {
            exitCode = RunCity(options, content, store, sounds, fonts, remoteConfig, AnalyticsLink.ServiceOf(analytics), comfort, appearance, memory, output, errors);
        }
        finally
        {
            store.Current?.Dispose();
            analytics?.Close(AnalyticsLink.WindowCloseBudget);
        }
        // Asked after the close's save has drained: a session whose last save failed must not look fine.
        if (store.Current?.WriteError is { } failure)
        {
            errors.WriteLine($"Saving failed: {failure}. The progress of this session is not kept in {storePath}.");
            if (exitCode == ExitOk)
                exitCode = ExitSaveFailed;
        }
        return exitCode;
    }

    private sealed record Prepared(GameContent Content, StoreHolder Store, string StorePath, HttpRemoteConfigService? RemoteConfig, AnalyticsLink? Analytics);

    /// <summary>Everything the start reads from disk; null, with the reason written, when it cannot start.</summary>
    private static Prepared? Prepare(WindowOptions options, TextWriter errors)
    {
        // The content first: a broken file must stop the start before the store is even opened.
        GameContent content;
        try
        {
            content = ContentLoader.LoadDefault();
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }

        AppConfig appConfig;
        try
        {
            appConfig = AppConfig.Default;
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }
        Log.Enabled = appConfig.enableLog;
        var address = RemoteConfigAddress.Resolve(options.ConfigUrl, Environment.GetEnvironmentVariable, appConfig.remoteConfigUrl, out var addressProblem);
        if (addressProblem is not null)
            Log.Warning(addressProblem);
        var remoteConfig = address is null ? null : new HttpRemoteConfigService(address);

        var storePath = DataFolder.StorePath(options.DataDirectory);
        var store = new StoreHolder();
        try
        {
            store.Current = SqliteKeyValueStore.Open(storePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot open the store: {e.Message}");
            remoteConfig?.Dispose();
            return null;
        }
        if (store.Current.CannotWriteReason is { } cannotWrite)
            Log.Error($"The store at {storePath} cannot be written: {cannotWrite}. Nothing will be saved until that is fixed.");
        if (store.Current.WasRecovered)
            Log.Warning($"The store at {storePath} could not be read ({store.Current.SetAsideReason}); it was kept as {store.Current.SetAsidePath} and the game starts afresh.");

        var analytics = AnalyticsLink.Open(storePath, appConfig.analyticsEndpoint, Environment.GetEnvironmentVariable);
        return new Prepared(content, store, storePath, remoteConfig, analytics);
    }

    private static void OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib would otherwise block in its event wait while the window is minimised, and the game
        // must go on: it shows reminders that fall due and paces its paused frames itself.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        InitWindow(DefaultWidth, DefaultHeight, title);
        // Below this the interface's text and buttons get too small to read and hit.
        SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (closing a panel), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
    }

    private sealed class StoreHolder
    {
        public SqliteKeyValueStore? Current;
    }

    /// <summary>
    /// Closes the store, puts the newest good backup in its place and opens it again; the store found
    /// there is kept aside. When the backup cannot be put back, the store as it was is opened again
    /// and the returned message, for the next dialog, says why.
    /// </summary>
    /// <exception cref="IOException">The store could not be opened again.</exception>
    private static string RestoreBackup(StoreHolder store)
    {
        var path = store.Current!.FilePath;
        store.Current.Dispose();
        store.Current = null;
        string message;
        try
        {
            var (backup, kept) = StoreBackup.Restore(path, SystemClock.Instance.UtcNow);
            message = kept is null ? $"Restored the backup {backup}." : $"Restored the backup {backup}; the store it replaced was kept as {kept}.";
            Log.Info(message);
        }
        catch (IOException e)
        {
            message = $"The backup could not be restored: {e.Message}";
            Log.Error(message);
        }
        store.Current = SqliteKeyValueStore.Open(path);
        return message;
    }

    private static int RunCity(WindowOptions options, GameContent content, StoreHolder store, Lazy<Task<RaylibAudioOutput.Sounds>> sounds, UiFonts? fonts,
        IRemoteConfigService? remoteConfig, IAnalyticsService analytics, WindowComfort comfort, IDesktopAppearance appearance, MemoryLog? memory,
        TextWriter output, TextWriter errors)
    {
        // Opened when the city first activates: by then the sounds are made, and the overlay's first
        // frame did not wait for them.
        var audio = new AudioHolder();
        var reminders = new DesktopNotificationService(SystemClock.Instance, () => IsWindowFocused() && !IsWindowMinimized(),
            new SystemdReminderTimers(ProcessCommandRunner.Instance, SystemdReminderTimers.OwnCommand(), options.DataDirectory))
        {
            BringToFront = () =>
            {
                RestoreWindow();
                SetWindowFocused();
            },
        };
        if (options.OpenedReminder is { } opened)
            reminders.Opened(opened);
        var exitCode = ExitOk;
        string? restoredMessage = null;
        try
        {
            while (true)
            {
                var restore = false;
                var session = CitySession.StartBehindLoadingScreen(content, store.Current!, Math.Max(1, GetRenderWidth()), Math.Max(1, GetRenderHeight()),
                    remoteConfig, AppConfig.Default.enableLog, game =>
                    {
                        audio.Current ??= RaylibAudioOutput.Open(sounds.Value.GetAwaiter().GetResult());
                        if (SoundManager.Instance is { } sound)
                        {
                            sound.sfxSource.output = audio.Current;
                            sound.musicSource.output = audio.Current;
                        }
                        if (options.Cheats)
                            CheatPanel.Build(game);
                        if (options.ShowAdvert is { } advert)
                            AdvertsInterface.Preview(game, advert);
                        if (options.ShowShop is { } section)
                            ShopInterface.Preview(game, section);
                        if (options.ShowImport)
                            SaveTransferInterface.Preview(game);
                        if (options.Theme is { } theme)
                            ThemeKeeper.Of(game.application).Use(theme == "dark" ? ThemeChoice.Dark : ThemeChoice.Light);
                        if (options.ShowStats is { } range)
                            StatsInterface.Preview(game, range == "day");
                        if (options.ShowLongGame is { } longGamePanel)
                            FranchiseInterface.Preview(game, longGamePanel);
                        StoreFindings.Report(store.Current!, game, () => restore = true);
                        if (game.saveManager.brokenSavedGameKey is { } brokenKey)
                            Log.Warning($"The saved game could not be read; its text is kept under \"{brokenKey}\" and the game starts without building records.");
                        if (restoredMessage is not null)
                            game.loadReport.Add(restoredMessage);
                    }, reminders, analytics, new RaylibClipboard(),
                    new DiskTextFile(Path.Combine(Path.GetDirectoryName(store.Current!.FilePath)!, Storage.SaveCommand.ExportFileName),
                        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), comfort, appearance);
                // A city built again after a restore loads its letters anew: the first session's are unloaded.
                exitCode = RunSession(options, content, session, fonts ?? UiFonts.Start(), audio, comfort, () => restore, () => _ = sounds.Value, memory, output, errors);
                fonts = null;
                if (!restore)
                    break;
                try
                {
                    restoredMessage = RestoreBackup(store);
                }
                catch (IOException e)
                {
                    errors.WriteLine($"Cannot open the store: {e.Message}");
                    exitCode = ExitCannotStart;
                    break;
                }
            }
        }
        finally
        {
            // A screenshot run is a check, not a player leaving: it leaves no timers behind.
            if (options.ScreenshotPath is null)
                reminders.HandOver();
            reminders.Dispose();
            audio.Current?.Dispose();
            CloseWindow();
        }
        return exitCode;
    }

    private sealed class AudioHolder
    {
        public RaylibAudioOutput? Current;
    }

    /// <summary>One city until the window closes or the player asks for the backup; the end pauses the game, which saves it.</summary>
    private static int RunSession(WindowOptions options, GameContent content, CitySession session, UiFonts fonts, AudioHolder audio, WindowComfort comfort, Func<bool> restoreAsked,
        Action afterFirstFrame, MemoryLog? memory, TextWriter output, TextWriter errors)
    {
        var application = session.Application;
        // Made once the city is active; until then only the loading overlay is drawn.
        CityRenderer? renderer = null;
        ModelIcons? icons = null;
        GameManager? rendered = null;
        var cityFrames = 0;
        var ui = new UiRenderer(application, fonts: fonts);
        ui.Load();
        memory?.Mark("fonts");
        Log.Info($"Interface font: {ui.FontDescription}");
        var overlay = new FrameOverlay();
        var input = new WindowInput();

        var exitCode = ExitOk;
        var frameRate = 0;
        var paused = false;
        var hadFocus = false;
        var frames = 0;
        var stopwatch = new Stopwatch();
        Action? drawPausedScene = null;
        try
        {
            while (!WindowShouldClose() && !restoreAsked() && !comfort.isQuitAsked)
            {
                var frameStart = Stopwatch.GetTimestamp();
                // Focus is judged only once the window has had it: a window manager may hand it over a
                // few frames after the window opens, and that is no pause.
                var focused = IsWindowFocused();
                hadFocus |= focused;
                var away = IsWindowMinimized() || (hadFocus && !focused);
                var resumed = false;
                if (away != paused)
                {
                    paused = away;
                    resumed = !paused;
                    if (paused)
                        comfort.Save(application.Services.Settings);
                    application.SetPaused(paused);
                    audio.Current?.SetSuspended(paused);
                }

                // Paused, raylib does not wait: the frame sleeps itself out below, which costs no CPU.
                var wanted = paused ? unlimitedFrameRate : application.Clock.targetFrameRate > 0 ? application.Clock.targetFrameRate : defaultFrameRate;
                if (wanted != frameRate)
                {
                    frameRate = wanted;
                    SetTargetFPS(frameRate);
                }

                UpdateScreen(application);
                overlay.HandleKeys();
                stopwatch.Restart();
                if (!paused)
                {
                    input.Feed(application.Input);
                    // The time spent paused is no game time: the first frame back is an ordinary one.
                    application.Frame(resumed ? 1.0 / defaultFrameRate : FrameSeconds(GetFrameTime()));
                    comfort.AfterFrame();
                }
                audio.Current?.Update();
                (application.Services.Notifications as DesktopNotificationService)?.Pump();
                // A new city after an imported save is drawn by a renderer of its own.
                if (session.IsCityLoaded && session.Game != rendered)
                {
                    renderer?.Dispose();
                    icons?.Dispose();
                    rendered = session.Game;
                    memory?.Mark("loaded");
                    // The start's scratch (the content, the store, the letters) goes back before the city's drawing
                    // takes its own, and the driver's scratch for drawing the icons goes back after them.
                    HeapTuning.ReturnFreed();
                    renderer = new CityRenderer(application, content, session.Game);
                    renderer.Load();
                    memory?.Mark("city");
                    if (!renderer.ShaderIsValid)
                        Log.Warning("The lighting shader could not be built; the city is drawn unlit.");
                    icons = new ModelIcons(content);
                    DrawIcons(application, icons, IconCellPixels(application));
                    HeapTuning.ReturnFreed();
                    memory?.Mark("model-icons");
                    ui.UseIcons(icons);
                }
                // A window grown past every monitor known at the start (one plugged in since) draws them again.
                else if (icons is not null && icons.CellSize > 0 && CurrentIconCellPixels(application) > icons.CellSize)
                {
                    DrawIcons(application, icons, IconCellPixels(application));
                }
                var updateTicks = stopwatch.ElapsedTicks;

                // A minimised window is not drawn at all: nobody sees it, and a swap of a window that is
                // not shown may wait until it is shown again.
                if (IsWindowMinimized())
                {
                    PollInputEvents();
                }
                else
                {
                    BeginDrawing();
                    if (paused && renderer is not null)
                    {
                        // The picture covers the whole window: no clear under it.
                        comfort.DrawPaused(renderer.SkyColour, drawPausedScene ??= () =>
                        {
                            renderer.Draw();
                            ui.Draw();
                        });
                    }
                    else
                    {
                        ClearBackground(renderer?.SkyColour ?? CityRenderer.Sky);
                        comfort.DropPausedPicture();
                        renderer?.Draw();
                        ui.Draw();
                        if (renderer is not null)
                            overlay.Draw(updateTicks, stopwatch.ElapsedTicks - updateTicks, renderer, FrameOverlay.Under(session.IsCityLoaded ? session.Game : null));
                    }
                    PictureKey.KeepRaylibsPictureOff();
                    EndDrawing();
                    if (input.isPicturePressed && !paused)
                        PictureKey.SavePicture(application);
                }
                if (frames == 0)
                    afterFirstFrame();
                frames++;
                memory?.Mark($"frame {frames}");
                if (renderer is not null)
                    cityFrames++;

                if (cityFrames == 1 && !ProjectionAgrees(application, content, errors))
                    exitCode = ExitBadImage;
                if (options.ScreenshotPath is { } path && frames >= options.Frames)
                {
                    if (!SaveScreenshot(path, errors))
                        exitCode = ExitBadImage;
                    else
                        output.WriteLine($"Saved {Path.GetFullPath(path)} after {frames} frames.");
                    memory?.Mark("screenshot");
                    break;
                }
                if (paused)
                    comfort.SleepOutPausedFrame(frameStart);
            }
        }
        finally
        {
            // Closing is the last pause: it saves the totals and the play time, also when drawing failed.
            // A restore skips it: the store is about to be set aside for the backup.
            if (!restoreAsked())
                comfort.Save(application.Services.Settings);
            if (!paused && !restoreAsked())
                application.SetPaused(true);
            comfort.DropPausedPicture();
            ui.Unload();
            icons?.Dispose();
            renderer?.Dispose();
        }
        return exitCode;
    }

    private static void DrawIcons(Application application, ModelIcons icons, int cellPixels)
    {
        var drawing = Stopwatch.StartNew();
        if (application.MainCamera is { } view)
            icons.Load(view.forward, view.up, cellPixels);
        Log.Info($"Icons: {icons.Count} buildings and cars drawn at {cellPixels} px in {drawing.Elapsed.TotalMilliseconds:0} ms");
    }

    private static int CurrentIconCellPixels(Application application) =>
        ModelIcons.CellPixels(Canvas.FitScale(application.Screen.width, application.Screen.height, Canvas.DefaultReferenceResolution));

    /// <summary>
    /// The pictures' size for the largest interface this window can show: filling any monitor, in pixels of
    /// the drawing (a high-density screen draws more than it measures), or the window as it is, if larger.
    /// </summary>
    private static int IconCellPixels(Application application)
    {
        var cell = CurrentIconCellPixels(application);
        var density = GetWindowScaleDPI();
        for (var monitor = 0; monitor < GetMonitorCount(); monitor++)
        {
            var scale = Canvas.FitScale(GetMonitorWidth(monitor) * MathF.Max(1f, density.X), GetMonitorHeight(monitor) * MathF.Max(1f, density.Y),
                Canvas.DefaultReferenceResolution);
            cell = Math.Max(cell, ModelIcons.CellPixels(scale));
        }
        return cell;
    }

    /// <summary>The frame's real length for the engine: never negative, and a stall counts as a second at most.</summary>
    public static double FrameSeconds(float rawSeconds) =>
        float.IsNaN(rawSeconds) || rawSeconds < 0f ? 0.0 : Math.Min(rawSeconds, longestFrameSeconds);

    private static void UpdateScreen(Application application)
    {
        application.Screen.width = Math.Max(1, GetRenderWidth());
        application.Screen.height = Math.Max(1, GetRenderHeight());
    }

    // The home view's centre and each lot's centre must land where the game's camera says they do.
    private static bool ProjectionAgrees(Application application, GameContent content, TextWriter errors)
    {
        if (application.MainCamera is not { } camera)
            return true;
        var width = application.Screen.width;
        var height = application.Screen.height;
        var worst = 0f;
        var worstPoint = Vector3.Zero;
        foreach (var point in content.City.lots.Select(l => l.position).Append(content.City.homeView.target).Append(new Vector3(10f, 5f, -7f)))
        {
            var error = CameraMapping.ScreenError(camera, point, width, height);
            if (error > worst)
                (worst, worstPoint) = (error, point);
        }
        if (worst <= projectionTolerancePixels)
            return true;
        errors.WriteLine($"The drawn city does not match the game's camera: {worstPoint} is drawn {worst:0.0} pixels from where the game puts it.");
        return false;
    }

    // TakeScreenshot writes into the working folder whatever path it is given, so the picture is read
    // back and exported beside its target instead.
    private static bool SaveScreenshot(string path, TextWriter errors)
    {
        var problem = ScreenshotFile.Save(path, temporary =>
        {
            var image = LoadImageFromScreen();
            try
            {
                return ExportImage(image, temporary);
            }
            finally
            {
                UnloadImage(image);
            }
        });
        if (problem is null)
            return true;
        errors.WriteLine(problem);
        return false;
    }
}
