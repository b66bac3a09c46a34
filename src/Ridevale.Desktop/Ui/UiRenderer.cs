/*
 * Walks the flat node list of each canvas and turns it into 2D draw calls through UiDraw and
 * IconPainter. In that list a node's subtree is the run of entries up to its `end`, so pressed
 * buttons and list clips are kept as small stacks whose entries expire once the index reaches
 * their `end`. Each visible node gets its rectangle, unit scale and shade from the open presses,
 * and then its image, slider, chart and text are painted in that order. Text goes through cached
 * layouts that are measured in ems and placed at the pixel size of the moment. The stacks and the
 * current turn are fields shared by the helper methods, and they are reset for each canvas.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;
using Color = Ridevale.Platform.Color;
using Image = Ridevale.Platform.UI.Image;
using Rect = Ridevale.Platform.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// Draws the interface: every shown canvas's widgets in the order the layout gives (world-space ones
/// first, the screen's over them), then the on-screen log when it is on. Reads the widget model only; the
/// layout it asks for before drawing is the one the next frame's touches are tested against.
/// Main thread only: <see cref="Load"/> after the window exists, <see cref="Draw"/> once per frame after
/// the 3D pass (2D, between BeginDrawing and EndDrawing), <see cref="Unload"/> before the window closes.
/// A steady frame allocates nothing: text layouts are kept per label until its characters change.
/// </summary>
public sealed class UiRenderer
{
    private const float pressedScale = 0.94f;
    private const float pressedShade = 0.82f;
    /// <summary>
    /// Height of a text line as a multiple of the font size: 20 px text advances 23.6 px a line.
    /// </summary>
    private const float lineHeightEm = 1.18f;
    private const int guiLogSearchFrames = 60;

    private readonly Application application;
    private readonly UiFonts fonts;
    /// <summary>
    /// Weak keys: an entry does not keep its label alive, and goes once the label is collected, so
    /// no removal is needed.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly TextLayout logLayout = new();
    /// <summary>
    /// Pressed buttons enclosing the current node, outermost first. When all sixteen slots are
    /// taken, a further pressed button is drawn without its own shrink and shade.
    /// </summary>
    private readonly Press[] presses = new Press[16];
    private readonly Clip[] clips = new Clip[16];
    private int pressDepth;
    private int clipDepth;
    private bool turnApplied;
    /// <summary>
    /// Means something only while `turnApplied` is true.
    /// </summary>
    private Matrix3x2 appliedTurn;
    private bool loaded;
    private GUILog? guiLog;
    private int guiLogSearchCountdown;

    private struct Press
    {
        /// <summary>
        /// Index just past the last node of the button's subtree; the entry is popped when the walk
        /// reaches it.
        /// </summary>
        public int end;
        /// <summary>
        /// Centre after the outer presses have been applied, which is why `Pressed` must go through
        /// the stack from the outermost entry inwards.
        /// </summary>
        public Vector2 centre;
        public float scale;
        /// <summary>
        /// Already multiplied by the shade of the outer presses, unlike `scale`, which is this
        /// button's own; so `Shade` reads only the top entry while `Scale` multiplies them all.
        /// </summary>
        public float shade;
    }

    private struct Clip
    {
        public int end;
        /// <summary>
        /// Already cut to the enclosing clip, so the top entry alone is enough for testing and for
        /// the scissor.
        /// </summary>
        public Rect rect;
    }

    private ModelIcons? modelIcons;

    /// <param name="icons">Pictures of the buildings and cars, drawn for their sprite names; the family's shape icon when null.</param>
    /// <param name="fonts">Letters already being rasterised (<see cref="UiFonts.Start"/>); started here when null.</param>
    public UiRenderer(Application app, ModelIcons? icons = null, UiFonts? fonts = null)
    {
        application = app;
        modelIcons = icons;
        this.fonts = fonts ?? UiFonts.Start();
    }

    /// <summary>Pictures drawn once the city exists; until then the family's shape icons stand in.</summary>
    public void UseIcons(ModelIcons icons) => modelIcons = icons;

    /// <summary>Which font files were loaded, for the start-up log.</summary>
    public string FontDescription => fonts.description;

    /// <summary>
    /// Until this has run, `Draw` returns at once, because no font is ready to draw with.
    /// </summary>
    public void Load()
    {
        fonts.Load();
        loaded = true;
    }

    /// <summary>
    /// Harmless to call without a `Load` or twice in a row: the flag lets the fonts be unloaded
    /// once per load.
    /// </summary>
    public void Unload()
    {
        if (!loaded)
            return;
        fonts.Unload();
        loaded = false;
    }

    public void Draw()
    {
        if (!loaded)
            return;
        var ui = UiSystem.Of(application);
        ui.UpdateLayout();
        var screen = new Rect(0f, 0f, application.Screen.width, application.Screen.height);
        foreach (var canvas in ui.DrawOrder)
        {
            if (!canvas.isPlaced || !canvas.isActiveAndEnabled)
                continue;
            // The margin is the canvas's own height plus 64 px, so a canvas 100 px tall is still
            // drawn up to 164 px beyond the screen's edge, leaving room for widgets that reach
            // outside its rectangle. Screen canvases skip this test.
            if (canvas.renderMode == CanvasRenderMode.WorldSpace && !Grow(canvas.screenRect, canvas.screenRect.height + 64f).Overlaps(screen))
                continue;
            DrawCanvas(canvas.Nodes);
        }
        DrawGuiLog();
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    /// <summary>
    /// Draws parents before their children, so later nodes cover earlier ones. Expired presses and
    /// clips are popped before anything else is decided about a node, since they belong to a
    /// subtree that has ended.
    /// </summary>
    private void DrawCanvas(ReadOnlySpan<UiNode> nodes)
    {
        pressDepth = 0;
        clipDepth = 0;
        turnApplied = false;
        for (var i = 0; i < nodes.Length; i++)
        {
            while (pressDepth > 0 && presses[pressDepth - 1].end <= i)
                pressDepth--;
            PopClips(i);

            ref readonly var node = ref nodes[i];
            if (!node.gameObject.activeInHierarchy)
            {
                // Skips the whole subtree: for a node whose `end` is 7 the index becomes 6, and
                // the loop's increment moves on to 7.
                i = node.end - 1;
                continue;
            }
            // A row scrolled out of its list's view is skipped with everything in it.
            if (clipDepth > 0 && !node.rect.Overlaps(clips[clipDepth - 1].rect))
            {
                i = node.end - 1;
                continue;
            }
            // Pushed before the node's own rectangle is worked out, so the button itself shrinks
            // and darkens along with its children.
            if (node.button is { isPressed: true, interactable: true } && pressDepth < presses.Length)
            {
                var at = Pressed(node.rect);
                // Shades multiply: a pressed button inside another pressed one gets 0.82 × 0.82 =
                // 0.6724.
                var darker = Shade() * pressedShade;
                presses[pressDepth] = new Press { end = node.end, centre = at.center, scale = pressedScale, shade = darker };
                pressDepth++;
            }
            // Comes after the skips, so nodes that are not drawn cause no change of turn.
            ApplyTurn(in node);
            var rect = Pressed(node.rect);
            var shade = Shade();
            // The smaller axis keeps corners, outlines and chart lines from growing too thick on
            // an unevenly scaled node. Text further down uses the vertical scale instead.
            var unit = MathF.Min(node.scale.X, node.scale.Y) * Scale();

            if (node.image is { } image)
                DrawImage(image, rect, unit, shade);
            if (node.slider is { } slider)
                DrawSlider(slider, rect, shade);
            if (node.chart is { } chart)
                DrawChart(chart, rect, unit, shade);
            if (node.text is { } text)
                DrawText(text, rect, node.scale.Y * Scale(), shade);
            // Opened after the list's own image and text are drawn, so the new clip holds for its
            // descendants only.
            if (node.list != null && clipDepth < clips.Length)
            {
                var clip = clipDepth > 0 ? rect.Intersect(clips[clipDepth - 1].rect) : rect;
                clips[clipDepth++] = new Clip { end = node.end, rect = clip };
                Scissor(clip);
            }
        }
        // Every `end` is at or below this value, so lists that run to the last node are closed too
        // and no scissor leaks into the next canvas.
        PopClips(int.MaxValue);
        if (turnApplied)
            UiDraw.PopTurn();
        turnApplied = false;
    }

    // Neighbouring widgets mostly share one turn (all of a wheel's pieces), so it changes only at the edges of a turned tree.
    private void ApplyTurn(in UiNode node)
    {
        // Two unturned nodes count as equal whatever their `turn` holds; the matrices are compared
        // only when both are turned.
        if (node.turned == turnApplied && (!node.turned || node.turn == appliedTurn))
            return;
        if (turnApplied)
            UiDraw.PopTurn();
        turnApplied = node.turned;
        appliedTurn = node.turn;
        if (node.turned)
            UiDraw.PushTurn(node.turn);
    }

    /// <summary>
    /// Several lists may end at the same node, so the scissor is set once, after all of them are
    /// popped. The enclosing list's rectangle is then put back, or the scissor ended when none is
    /// left.
    /// </summary>
    private void PopClips(int index)
    {
        var popped = false;
        while (clipDepth > 0 && clips[clipDepth - 1].end <= index)
        {
            clipDepth--;
            popped = true;
        }
        if (!popped)
            return;
        if (clipDepth > 0)
            Scissor(clips[clipDepth - 1].rect);
        else
            UiDraw.EndScissor();
    }

    /// <summary>
    /// Rounds outwards to whole pixels so that partly covered edge pixels stay visible: from 10.4
    /// to 20.2 gives x 10 and width 11. An empty intersection with negative size becomes zero.
    /// </summary>
    private static void Scissor(Rect r)
    {
        var x = (int)MathF.Floor(r.x);
        var y = (int)MathF.Floor(r.y);
        UiDraw.BeginScissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y));
    }

    // Pressed buttons shrink about their centre and darken, with everything in them.
    private Rect Pressed(Rect r)
    {
        for (var i = 0; i < pressDepth; i++)
        {
            var p = presses[i];
            // Scales position and size about the button's centre: with the centre at 100, a left
            // edge at 80 moves to 100 − 20 × 0.94 = 81.2.
            r = new Rect(p.centre.X + (r.x - p.centre.X) * p.scale, p.centre.Y + (r.y - p.centre.Y) * p.scale, r.width * p.scale, r.height * p.scale);
        }
        return r;
    }

    private float Scale()
    {
        var s = 1f;
        for (var i = 0; i < pressDepth; i++)
            s *= presses[i].scale;
        return s;
    }

    private float Shade() => pressDepth > 0 ? presses[pressDepth - 1].shade : 1f;

    /// <summary>
    /// Shade touches red, green and blue only, and `alpha` only the opacity. Adding 0.5 before the
    /// cast rounds to nearest, and the clamp keeps values above 1 from wrapping round in the byte.
    /// </summary>
    private static RlColor Rl(Color c, float shade = 1f, float alpha = 1f) => new(
        (byte)Math.Clamp(c.r * shade * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * shade * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * shade * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0f, 255f));

    /// <summary>
    /// Corner smoothness grows with size: a radius of 24 gives 8 segments, below 15 it stays at 4,
    /// and from 48 up it is 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 4, 16);

    private static void Rounded(Rect r, float radius, RlColor color)
    {
        if (r.width <= 0f || r.height <= 0f || color.A == 0)
            return;
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        // A radius above half the shorter side is cut to it, which gives a pill.
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) / 2f);
        if (radius < 0.5f)
        {
            UiDraw.Rectangle(rec, color);
            return;
        }
        // Roundness is the radius as a share of half the shorter side: radius 10 on a 100 × 40
        // rectangle gives 20 / 40 = 0.5.
        UiDraw.Rounded(rec, 2f * radius / MathF.Min(r.width, r.height), Segments(radius), color);
    }

    private static void RoundedOutline(Rect r, float radius, float width, RlColor color)
    {
        if (r.width <= 0f || r.height <= 0f || width <= 0f || color.A == 0)
            return;
        // Drawn just inside the edge, so the outline never grows the widget.
        var inset = new Rect(r.x + width / 2f, r.y + width / 2f, r.width - width, r.height - width);
        // The radius loses half the stroke just as the rectangle does, so both curves share a
        // centre. A 100 × 40 widget with radius 10 and width 4 becomes 96 × 36 with radius 8,
        // roundness 16 / 36.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.width, r.height) / 2f) - width / 2f);
        var rec = new Rectangle(inset.x, inset.y, inset.width, inset.height);
        // A stroke as thick as the widget leaves no inset side, and the test then avoids dividing
        // by zero.
        var roundness = MathF.Min(inset.width, inset.height) > 0f ? MathF.Min(1f, 2f * radius / MathF.Min(inset.width, inset.height)) : 0f;
        UiDraw.RoundedLines(rec, roundness, Segments(radius), width, color);
    }

    private void DrawImage(Image image, Rect rect, float unit, float shade)
    {
        if (rect.width <= 0f || rect.height <= 0f)
            return;
        // A named sprite takes this branch and returns from it, so corner radius, shadow and
        // outline apply only to images without one. The model picture is tried first, then the
        // shape icon; a name known to neither draws nothing.
        if (image.sprite.Length > 0)
        {
            if (modelIcons != null && modelIcons.TryGet(image.sprite, out var picture, out var source))
            {
                // Pictures keep their proportions: an 80 × 40 rectangle gets a 40 px square in its
                // middle.
                var square = MathF.Min(rect.width, rect.height);
                // Render textures are stored bottom row first: the negative source height turns the picture upright.
                UiDraw.Texture(picture, source,
                    new Rectangle(rect.center.X - square / 2f, rect.center.Y - square / 2f, square, square), Rl(image.color, shade));
                return;
            }
            var index = SpriteAssets.IndexOf(image.sprite);
            if (index < 0)
                return;
            var side = MathF.Min(rect.width, rect.height);
            var fill = image.type == ImageType.Filled ? Math.Clamp(image.fillAmount, 0f, 1f) : 1f;
            if (fill <= 0f)
                return;
            IconPainter.Draw(index, rect.center.X - side / 2f, rect.center.Y - side / 2f, side, Rl(image.color, shade));
            return;
        }

        var radius = image.cornerRadius * unit;
        if (image.shadowColor.a > 0f)
        {
            var offset = image.shadowOffset * unit;
            // The shadow fades with the image's own opacity but is not darkened by a press.
            Rounded(new Rect(rect.x, rect.y + offset, rect.width, rect.height), radius, Rl(image.shadowColor, 1f, image.color.a));
        }
        var color = Rl(image.color, shade);
        if (image.type == ImageType.Simple)
        {
            Rounded(rect, radius, color);
        }
        else
        {
            var fill = Math.Clamp(image.fillAmount, 0f, 1f);
            if (fill > 0f)
            {
                switch (image.fillMethod)
                {
                    case FillMethod.Horizontal:
                    {
                        var w = rect.width * fill;
                        // With x 100, width 200 and fill 0.25 the bar is 50 px wide, starting at
                        // 100, or at 250 when filling from the end.
                        var x = image.fillFromEnd ? rect.xMax - w : rect.x;
                        // A short fill is a narrower pill rather than a square-ended sliver.
                        Rounded(new Rect(x, rect.y, w, rect.height), MathF.Min(radius, w / 2f), color);
                        break;
                    }
                    case FillMethod.Vertical:
                    {
                        var h = rect.height * fill;
                        // Screen y grows downwards, so the ordinary fill rises from the bottom
                        // edge and the one from the end hangs from the top.
                        var y = image.fillFromEnd ? rect.y : rect.yMax - h;
                        Rounded(new Rect(rect.x, y, rect.width, h), MathF.Min(radius, h / 2f), color);
                        break;
                    }
                    default:
                    {
                        var r = MathF.Min(rect.width, rect.height) / 2f;
                        var sweep = 360f * fill;
                        // Raylib's angles run clockwise on screen from three o'clock.
                        var from = image.fillFromEnd ? -90f - sweep : -90f;
                        UiDraw.CircleSector(rect.center, r, from, from + sweep, Math.Clamp((int)(sweep / 8f), 4, 48), color);
                        break;
                    }
                }
            }
        }
        // Drawn last and round the full rectangle, so a partly filled bar still shows its whole
        // frame. An outline is at least one pixel wide, however small the scale.
        if (image.outlineWidth > 0f && image.outlineColor.a > 0f)
            RoundedOutline(rect, radius, MathF.Max(1f, image.outlineWidth * unit), Rl(image.outlineColor, shade, image.color.a));
    }

    private static void DrawSlider(Slider slider, Rect rect, float shade)
    {
        var trackHeight = MathF.Max(4f, rect.height * 0.36f);
        var knob = rect.height * 0.46f;
        var track = new Rect(rect.x, rect.center.Y - trackHeight / 2f, rect.width, trackHeight);
        Rounded(track, trackHeight / 2f, Rl(slider.backgroundColor, shade));
        var t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        // The knob's centre travels the full width, so at either end half of the knob lies outside
        // the rectangle.
        var x = rect.x + rect.width * t;
        Rounded(new Rect(rect.x, track.y, x - rect.x, trackHeight), trackHeight / 2f, Rl(slider.fillColor, shade));
        UiDraw.Circle(new Vector2(x, rect.center.Y + knob * 0.12f), knob, new RlColor(30, 34, 60, 50));
        UiDraw.Circle(new Vector2(x, rect.center.Y), knob, Rl(slider.handleColor, shade));
    }

    private static void DrawChart(LineChart chart, Rect rect, float unit, float shade)
    {
        var width = MathF.Max(1f, chart.lineWidth * unit);
        var series = chart.Series;
        for (var k = 0; k < series.Count; k++)
        {
            var line = series[k];
            var points = line.Points;
            var color = Rl(line.color, shade);
            // A single point has no segment to draw, so it is shown as a dot.
            if (points.Length == 1)
                UiDraw.Circle(ChartPoint(points[0], rect), width, color);
            for (var i = 1; i < points.Length; i++)
            {
                var from = ChartPoint(points[i - 1], rect);
                var to = ChartPoint(points[i], rect);
                UiDraw.Line(from, to, width, color);
                // A round joint, so a corner of a thick line has no notch; dense points need none.
                if (width >= 3f && Vector2.DistanceSquared(from, to) > width * width)
                    UiDraw.Circle(to, width / 2f, color);
            }
        }
    }

    /// <summary>
    /// Chart points run from 0 to 1 with y upwards: y 0.25 in a rectangle from 100 to 300 lands at
    /// 300 − 50 = 250. Values outside the range are held at the edge.
    /// </summary>
    private static Vector2 ChartPoint(Vector2 p, Rect rect) =>
        new(rect.x + Math.Clamp(p.X, 0f, 1f) * rect.width, rect.yMax - Math.Clamp(p.Y, 0f, 1f) * rect.height);

    /// <summary>
    /// Finds or makes the label's layout and rebuilds it only when it no longer matches the text.
    /// Size and position are left out of it, so a moving or scaling label needs no rebuild.
    /// </summary>
    private TextLayout LayoutOf(Text text)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts.Add(text, layout);
        }
        if (!layout.IsCurrent(text))
            layout.Build(text, fonts);
        return layout;
    }

    private void DrawText(Text text, Rect rect, float unitY, float shade)
    {
        if (text.chars.IsEmpty || text.color.a <= 0f)
            return;
        var layout = LayoutOf(text);
        var px = text.fontSize * unitY;
        // Layout widths are in ems: 10 em at 24 px is 240 px, so in a 200 px rectangle the size
        // drops to 20. Shrinking stops at 4 px, where the text may overrun.
        if (text.shrinkToFit && layout.maxWidth * px > rect.width && layout.maxWidth > 0f)
            px = MathF.Max(4f, rect.width / layout.maxWidth);
        if (px < 2f)
            return;
        if (text.shadowColor.a > 0f)
        {
            var drop = MathF.Max(1f, MathF.Round(px * 0.07f));
            DrawLayout(layout, new Rect(rect.x, rect.y + drop, rect.width, rect.height), px, text.alignment, text.shadowColor, shade, text.color.a, shadowPass: true);
        }
        if (text.outlineColor.a > 0f)
        {
            // Four diagonal copies make an edge that reads as an outline at these sizes.
            var d = MathF.Max(1f, MathF.Round(px * 0.05f));
            for (var k = 0; k < 4; k++)
            {
                // The two bits of `k` choose the signs, giving (−d, −d), (d, −d), (−d, d) and (d,
                // d).
                var dx = (k & 1) == 0 ? -d : d;
                var dy = (k & 2) == 0 ? -d : d;
                DrawLayout(layout, new Rect(rect.x + dx, rect.y + dy, rect.width, rect.height), px, text.alignment, text.outlineColor, shade, text.color.a, shadowPass: true);
            }
        }
        DrawLayout(layout, rect, px, text.alignment, text.color, shade, 1f, shadowPass: false);
    }

    /// <summary>
    /// Shared by the main text, its shadow and outline copies, and the log. In a shadow pass each
    /// letter takes the one base colour, and icons are left out.
    /// </summary>
    private void DrawLayout(TextLayout layout, Rect rect, float px, TextAlignment alignment, Color baseColor, float shade, float alpha, bool shadowPass)
    {
        var placed = layout.Place(rect.width, rect.height, px, alignment, lineHeightEm);
        var regular = fonts.Pick(px, false);
        var bold = fonts.Pick(px, true);
        var fakeBold = !fonts.hasBoldFace;
        var plain = Rl(baseColor, shade, alpha);
        for (var i = 0; i < layout.count; i++)
        {
            ref readonly var item = ref layout.items[i];
            var x = MathF.Round(rect.x + placed[i].X);
            var y = MathF.Round(rect.y + placed[i].Y);
            // A letter's own colour replaces the base colour but still fades with the base
            // opacity.
            var color = shadowPass || !item.hasColor ? plain : Rl(item.color, shade, baseColor.a * alpha);
            if (item.codepoint < 0)
            {
                if (shadowPass)
                    continue;
                // Icons sit on the middle of the digits, a touch larger than a capital.
                var size = px * 0.98f;
                var iconTint = new RlColor((byte)(255 * shade), (byte)(255 * shade), (byte)(255 * shade), (byte)Math.Clamp(baseColor.a * alpha * 255f, 0f, 255f));
                // Negative codepoints carry icon indices: −1 is icon 0, −4 is icon 3.
                IconPainter.Draw(-1 - item.codepoint, x + px * 0.02f, y + px * 0.49f - size / 2f, size, iconTint);
                continue;
            }
            var font = item.bold ? bold : regular;
            UiDraw.Codepoint(font, item.codepoint, new Vector2(x, y), px, color);
            // Without a bold face the letter is drawn again slightly to the right, 2 px at size 48
            // and never less than 1.
            if (item.bold && fakeBold)
                UiDraw.Codepoint(font, item.codepoint, new Vector2(x + MathF.Max(1f, px / 24f), y), px, color);
        }
    }

    private void DrawGuiLog()
    {
        if (guiLog is null || guiLog.gameObject.isDestroyed)
        {
            guiLog = null;
            // The countdown starts at zero, so the first draw searches at once; after a miss the
            // next search comes 60 draws later, sparing a scene-wide lookup each frame.
            if (--guiLogSearchCountdown > 0)
                return;
            guiLogSearchCountdown = guiLogSearchFrames;
            guiLog = FindGuiLog();
            if (guiLog is null)
                return;
        }
        if (!guiLog.isActiveAndEnabled)
            return;
        var log = guiLog.myLog;
        if (string.IsNullOrEmpty(log))
            return;
        // Strings never change, so the same instance means the same text and the layout can stay.
        // A new instance with equal characters only costs a rebuild.
        if (!ReferenceEquals(log, logLayout.source))
        {
            logLayout.source = log;
            logLayout.Build(log, richText: false, allBold: false, fonts);
        }
        var (x, y, width, height, fontSize) = GUILog.GetLabelLayout(application.Screen.width, application.Screen.height);
        DrawLayout(logLayout, new Rect(x, y, width, height), fontSize, TextAlignment.TopRight, GUILog.TextColor, 1f, 1f, shadowPass: false);
    }

    /// <summary>
    /// Looks through the application's scenes in order and takes the first match, turning to the
    /// persistent scene only when they have none.
    /// </summary>
    private GUILog? FindGuiLog()
    {
        var scenes = application.Scenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].FindObjectOfType<GUILog>() is { } found)
                return found;
        }
        return application.PersistentScene.FindObjectOfType<GUILog>();
    }
}
