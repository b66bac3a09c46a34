using System.Numerics;
using Ridevale.Game.Services;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Input;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Dialogs;

/// <summary>What the dialog tests do to a city: wait in real time, tap the city, press Escape, hear effects.</summary>
internal static class DialogsFixture
{
    /// <summary>A started city: the first frame has run, so every behaviour is awake and started.</summary>
    public static TestCity StartedCity()
    {
        var city = new TestCity();
        city.Host.Step();
        return city;
    }

    public static SoundManager Sound => SoundManager.Instance!;

    /// <summary>How many times the effect of that index has sounded so far.</summary>
    public static int Heard(this TestCity city, int sfx) => Log(city).Count(name => name == Sound.listSfxSource[sfx].name);

    // Every one-shot, by name, in order; recorded through an output so nothing in the game changes.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioSource, List<string>> logs = new();

    /// <summary>Starts recording the effects that sound from now on.</summary>
    public static void ListenToEffects(this TestCity city)
    {
        var source = Sound.sfxSource;
        var heard = new List<string>();
        logs.AddOrUpdate(source, heard);
        source.output = new Recorder(heard);
    }

    private static List<string> Log(TestCity city) =>
        logs.TryGetValue(Sound.sfxSource, out var heard) ? heard : throw new InvalidOperationException("Call ListenToEffects first.");

    private sealed class Recorder(List<string> heard) : IAudioOutput
    {
        public void PlayOneShot(AudioSource source, AudioClip clip) => heard.Add(clip.name);
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void SourceChanged(AudioSource source) { }
    }

    /// <summary>A screen point where a tap lands on the city, not on a control.</summary>
    public static Vector2 CityPoint(this TestCity city)
    {
        var ui = UiSystem.Of(city.App);
        ui.UpdateLayout();
        var w = city.App.Screen.width;
        var h = city.App.Screen.height;
        for (var y = 0.45f; y < 0.8f; y += 0.03f)
        {
            for (var x = 0.2f; x < 0.8f; x += 0.1f)
            {
                var p = new Vector2(w * x, h * y);
                if (!ui.IsPointerOverControl(p))
                    return p;
            }
        }
        throw new InvalidOperationException("No free point of the city to tap.");
    }

    /// <summary>Runs for the real seconds given; when boosting, taps the city whenever the boost runs out.</summary>
    public static void RunReal(this TestCity city, double seconds, bool boosting = false)
    {
        var end = city.Host.Clock.unscaledTimeAsDouble + seconds;
        var point = boosting ? city.CityPoint() : default;
        var input = city.App.Input;
        var down = false;
        while (city.Host.Clock.unscaledTimeAsDouble < end - 1e-9)
        {
            if (boosting)
            {
                // A press and release on alternate frames: a tap every two frames keeps the boost up.
                if (down)
                    input.PointerUp(point);
                else
                    input.PointerDown(point);
                down = !down;
            }
            city.Host.Step();
        }
        if (down)
        {
            input.PointerUp(point);
            city.Host.Step();
        }
    }

    public static void PressEscape(this TestCity city)
    {
        city.App.Input.KeyDown(Key.Escape);
        city.Host.Step();
    }
}
