/*
 * Turns an icon number into a short run of filled shapes stacked from back to front. Draw builds a
 * Pen holding the target square and the tint, then hands it to one method per icon, which gives
 * positions and sizes as fractions of the square. Pen scales them to pixels, tints the colour and
 * calls UiDraw, so icons are recorded along with the rest of the interface. Triangles pass through
 * Shapes first, which puts their corners in the order raylib fills. Nothing is kept between calls,
 * and within an icon later shapes cover earlier ones, so the order of calls matters.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// The interface's icons, drawn with shapes into a square: index order is the "EmojiOne" set's (coin,
/// cash, diamond, car, building, clock, star, lock, gift, plus). Colours are multiplied by a tint.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The palette before tinting. Every entry has alpha 255, so a drawn shape's alpha is exactly
    /// the tint's.
    /// </summary>
    private static readonly RlColor gold = new(255, 197, 61, 255);
    private static readonly RlColor goldRim = new(222, 150, 20, 255);
    private static readonly RlColor goldLight = new(255, 226, 130, 255);
    private static readonly RlColor green = new(92, 184, 96, 255);
    private static readonly RlColor greenDark = new(52, 132, 66, 255);
    private static readonly RlColor greenLight = new(150, 216, 140, 255);
    private static readonly RlColor gem = new(79, 195, 247, 255);
    private static readonly RlColor gemLight = new(190, 236, 255, 255);
    private static readonly RlColor gemDark = new(36, 140, 214, 255);
    private static readonly RlColor red = new(232, 87, 76, 255);
    private static readonly RlColor redDark = new(184, 58, 54, 255);
    private static readonly RlColor glass = new(200, 232, 250, 255);
    private static readonly RlColor tyre = new(52, 56, 72, 255);
    private static readonly RlColor slate = new(126, 140, 196, 255);
    private static readonly RlColor slateDark = new(88, 100, 156, 255);
    private static readonly RlColor lamp = new(255, 224, 130, 255);
    private static readonly RlColor ink = new(46, 51, 80, 255);
    private static readonly RlColor white = new(255, 255, 255, 255);
    private static readonly RlColor steel = new(210, 216, 228, 255);
    private static readonly RlColor pink = new(251, 96, 138, 255);

    /// <summary>
    /// x and y are the square's top-left corner in pixels. An index outside 0 to 9 matches no case
    /// and draws nothing.
    /// </summary>
    public static void Draw(int index, float x, float y, float size, RlColor tint)
    {
        var painter = new Pen(x, y, size, tint);
        switch (index)
        {
            case 0: Coin(painter); break;
            case 1: Cash(painter); break;
            case 2: Diamond(painter); break;
            case 3: Car(painter); break;
            case 4: Building(painter); break;
            case 5: Clock(painter); break;
            case 6: Star(painter); break;
            case 7: Lock(painter); break;
            case 8: Gift(painter); break;
            case 9: Plus(painter); break;
        }
    }

    private static void Coin(in Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.48f, goldRim);
        p.Circle(0.5f, 0.5f, 0.4f, gold);
        p.Ring(0.5f, 0.5f, 0.27f, 0.32f, 0f, 360f, goldRim);
        // A shine at the upper left, as light catches a rim.
        p.Ring(0.5f, 0.5f, 0.34f, 0.4f, 200f, 250f, goldLight);
        p.Circle(0.5f, 0.5f, 0.1f, goldLight);
    }

    private static void Cash(in Pen p)
    {
        p.Box(0.1f, 0.16f, 0.86f, 0.56f, 0.08f, greenDark);
        // The front note spans 0.04 to 0.9 across and 0.26 to 0.82 down, so its middle is (0.47,
        // 0.54); the circles below are centred on that, not on the square.
        p.Box(0.04f, 0.26f, 0.86f, 0.56f, 0.08f, green);
        p.Box(0.1f, 0.32f, 0.74f, 0.44f, 0.05f, greenLight);
        p.Circle(0.47f, 0.54f, 0.15f, green);
        p.Circle(0.47f, 0.54f, 0.08f, greenLight);
        p.Circle(0.17f, 0.54f, 0.04f, green);
        p.Circle(0.77f, 0.54f, 0.04f, green);
    }

    private static void Diamond(in Pen p)
    {
        // Tri takes pixel points, unlike the other shapes, so the corners go through P once here
        // and neighbouring facets share them exactly, leaving no seams.
        var tl = p.P(0.24f, 0.18f);
        var tr = p.P(0.76f, 0.18f);
        var l = p.P(0.04f, 0.4f);
        var r = p.P(0.96f, 0.4f);
        var bottom = p.P(0.5f, 0.92f);
        var ml = p.P(0.36f, 0.4f);
        var mr = p.P(0.64f, 0.4f);
        // Crown.
        p.Tri(tl, l, ml, gemLight);
        p.Tri(tl, ml, mr, gemLight);
        p.Tri(tl, mr, tr, gemLight);
        p.Tri(tr, mr, r, gem);
        // Pavilion.
        p.Tri(l, bottom, ml, gem);
        p.Tri(ml, bottom, mr, gemLight);
        p.Tri(mr, bottom, r, gemDark);
    }

    private static void Car(in Pen p)
    {
        p.Box(0.24f, 0.2f, 0.5f, 0.36f, 0.12f, redDark);
        p.Box(0.3f, 0.26f, 0.38f, 0.2f, 0.05f, glass);
        p.Box(0.06f, 0.42f, 0.88f, 0.32f, 0.12f, red);
        p.Box(0.06f, 0.6f, 0.88f, 0.1f, 0.04f, redDark);
        // The wheels are centred on the body's lower edge, 0.42 + 0.32 = 0.74, and come after it
        // so that their upper halves cover it.
        p.Circle(0.27f, 0.74f, 0.13f, tyre);
        p.Circle(0.73f, 0.74f, 0.13f, tyre);
        p.Circle(0.27f, 0.74f, 0.05f, steel);
        p.Circle(0.73f, 0.74f, 0.05f, steel);
    }

    private static void Building(in Pen p)
    {
        p.Box(0.18f, 0.1f, 0.64f, 0.84f, 0.05f, slate);
        p.Box(0.18f, 0.1f, 0.64f, 0.08f, 0.03f, slateDark);
        // Columns start at 0.26, 0.44 and 0.62, leaving 0.08 of wall at either side. The last row
        // ends at 0.59 + 0.1 = 0.69, clear of the door at 0.76.
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
                p.Box(0.26f + col * 0.18f, 0.25f + row * 0.17f, 0.12f, 0.1f, 0.02f, lamp);
        }
        p.Box(0.42f, 0.76f, 0.16f, 0.18f, 0.02f, slateDark);
    }

    private static void Clock(in Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.46f, ink);
        p.Circle(0.5f, 0.5f, 0.38f, white);
        p.Line(0.5f, 0.5f, 0.5f, 0.22f, 0.07f, ink);
        p.Line(0.5f, 0.5f, 0.7f, 0.58f, 0.07f, ink);
        p.Circle(0.5f, 0.5f, 0.06f, red);
    }

    private static void Star(in Pen p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees clockwise. Even
            // points are tips and odd ones notches: point 0 lands at (0.5, 0.06), point 1 near
            // (0.62, 0.37).
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.48f : 0.21f;
            points[i] = p.P(0.5f + MathF.Cos(angle) * radius, 0.54f + MathF.Sin(angle) * radius);
        }
        var centre = p.P(0.5f, 0.54f);
        // Ten wedges around the centre; the remainder joins point 9 back to point 0. Alternating
        // colours give each arm a light and a dark half.
        for (var i = 0; i < 10; i++)
            p.Tri(centre, points[i], points[(i + 1) % 10], i % 2 == 0 ? gold : goldRim);
    }

    private static void Lock(in Pen p)
    {
        // Angles run clockwise from the right, so 180 to 360 is the upper half. The two square
        // legs below match the band's width, 0.23 to 0.33 and 0.67 to 0.77, and reach under the
        // body so no gap shows.
        p.Ring(0.5f, 0.42f, 0.17f, 0.27f, 180f, 360f, steel);
        p.Box(0.23f, 0.4f, 0.1f, 0.1f, 0f, steel);
        p.Box(0.67f, 0.4f, 0.1f, 0.1f, 0f, steel);
        p.Box(0.16f, 0.44f, 0.68f, 0.5f, 0.1f, gold);
        p.Box(0.16f, 0.44f, 0.68f, 0.08f, 0.04f, goldLight);
        p.Circle(0.5f, 0.64f, 0.07f, ink);
        p.Box(0.47f, 0.64f, 0.06f, 0.16f, 0.02f, ink);
    }

    private static void Gift(in Pen p)
    {
        p.Box(0.12f, 0.42f, 0.76f, 0.5f, 0.05f, pink);
        p.Box(0.06f, 0.3f, 0.88f, 0.16f, 0.04f, pink);
        p.Box(0.44f, 0.3f, 0.12f, 0.62f, 0f, lamp);
        p.Circle(0.38f, 0.24f, 0.1f, lamp);
        p.Circle(0.62f, 0.24f, 0.1f, lamp);
    }

    private static void Plus(in Pen p)
    {
        // Pure white times the tint is the tint itself, so this icon takes the caller's colour
        // unchanged.
        p.Box(0.4f, 0.1f, 0.2f, 0.8f, 0.1f, white);
        p.Box(0.1f, 0.4f, 0.8f, 0.2f, 0.1f, white);
    }

    /// <summary>Draws in a square's own coordinates, 0 to 1 across.</summary>
    private readonly struct Pen(float x, float y, float size, RlColor tint)
    {
        public Vector2 P(float u, float v) => new(x + u * size, y + v * size);

        /// <summary>
        /// Multiplies as int and then divides, rounding down: 197 under a tint of 128 gives 25216 /
        /// 255 = 98. A white tint changes nothing.
        /// </summary>
        private RlColor T(RlColor c) => new(
            (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

        public void Circle(float u, float v, float radius, RlColor c) =>
            UiDraw.Circle(P(u, v), radius * size, T(c));

        public void Sector(float u, float v, float radius, float from, float to, RlColor c) =>
            UiDraw.CircleSector(P(u, v), radius * size, from, to, 12, T(c));

        /// <summary>
        /// Angles are in degrees. The 16 segments are spread over whatever arc is asked for: 22.5
        /// degrees each for a full ring, 11.25 for a half.
        /// </summary>
        public void Ring(float u, float v, float inner, float outer, float from, float to, RlColor c) =>
            UiDraw.Ring(P(u, v), inner * size, outer * size, from, to, 16, T(c));

        public void Box(float u, float v, float w, float h, float radius, RlColor c)
        {
            var rect = new Rectangle(x + u * size, y + v * size, w * size, h * size);
            // raylib takes roundness as a share of half the shorter side, not as a radius, hence
            // the conversion: radius 0.1 on a bar 0.2 thick gives 1, fully round ends. The cap
            // holds larger radii at 1.
            if (radius <= 0f)
                UiDraw.Rectangle(rect, T(c));
            else
                UiDraw.Rounded(rect, Math.Min(1f, 2f * radius / Math.Min(w, h)), 6, T(c));
        }

        public void Line(float u0, float v0, float u1, float v1, float width, RlColor c) =>
            UiDraw.Line(P(u0, v0), P(u1, v1), width * size, T(c));

        public void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color) => Shapes.Triangle(a, b, c, T(color));
    }
}

internal static class Shapes
{
    /// <summary>A filled triangle in any winding: raylib culls the one it takes for a back face.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // Twice the signed area; with y downwards, positive means clockwise on screen, and
        // swapping two corners reverses that. The star's wedges arrive clockwise and are swapped,
        // while the diamond's facets pass as they are.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
            (b, c) = (c, b);
        // The recorded call holds the corners already in order, so a replay needs no check of its
        // own.
        UiDraw.Triangle(a, b, c, color);
    }
}
