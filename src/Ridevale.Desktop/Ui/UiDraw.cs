using System.Numerics;
using Raylib_cs;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// The raylib calls the interface draws with, in one place, so a frame's calls can be recorded and
/// replayed as they were: the window benchmark compares the game's interface with a bare loop that only
/// replays its calls, which leaves the cost of walking and laying out the widget tree as the difference.
/// Main thread only; recording is off unless <see cref="recording"/> is set.
/// </summary>
public static class UiDraw
{
    public enum Kind : byte
    {
        Rectangle,
        Rounded,
        RoundedLines,
        Texture,
        CircleSector,
        Circle,
        Ring,
        Line,
        Triangle,
        Codepoint,
        BeginScissor,
        EndScissor,
        PushTurn,
        PopTurn,
    }

    /// <summary>One call and its arguments; which fields count depends on the kind.</summary>
    public struct Call
    {
        public Kind kind;
        public Rectangle a;
        public Rectangle b;
        public float f0;
        public float f1;
        public float f2;
        public int n;
        public Color color;
        public Font font;
        public Texture2D texture;
    }

    /// <summary>Where the calls go as well as to raylib, while set.</summary>
    public static List<Call>? recording;

    public static void Rectangle(Rectangle r, Color c)
    {
        recording?.Add(new Call { kind = Kind.Rectangle, a = r, color = c });
        Raylib.DrawRectangleRec(r, c);
    }

    public static void Rounded(Rectangle r, float roundness, int segments, Color c)
    {
        recording?.Add(new Call { kind = Kind.Rounded, a = r, f0 = roundness, n = segments, color = c });
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RoundedLines(Rectangle r, float roundness, int segments, float width, Color c)
    {
        recording?.Add(new Call { kind = Kind.RoundedLines, a = r, f0 = roundness, n = segments, f1 = width, color = c });
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, width, c);
    }

    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color c)
    {
        recording?.Add(new Call { kind = Kind.Texture, texture = texture, a = source, b = dest, color = c });
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, c);
    }

    public static void CircleSector(Vector2 centre, float radius, float from, float to, int segments, Color c)
    {
        recording?.Add(new Call { kind = Kind.CircleSector, a = new Rectangle(centre.X, centre.Y, radius, 0f), f0 = from, f1 = to, n = segments, color = c });
        Raylib.DrawCircleSector(centre, radius, from, to, segments, c);
    }

    public static void Circle(Vector2 centre, float radius, Color c)
    {
        recording?.Add(new Call { kind = Kind.Circle, a = new Rectangle(centre.X, centre.Y, radius, 0f), color = c });
        Raylib.DrawCircleV(centre, radius, c);
    }

    public static void Ring(Vector2 centre, float inner, float outer, float from, float to, int segments, Color c)
    {
        recording?.Add(new Call { kind = Kind.Ring, a = new Rectangle(centre.X, centre.Y, inner, outer), f0 = from, f1 = to, n = segments, color = c });
        Raylib.DrawRing(centre, inner, outer, from, to, segments, c);
    }

    public static void Line(Vector2 from, Vector2 to, float width, Color c)
    {
        recording?.Add(new Call { kind = Kind.Line, a = new Rectangle(from.X, from.Y, to.X, to.Y), f0 = width, color = c });
        Raylib.DrawLineEx(from, to, width, c);
    }

    public static void Triangle(Vector2 p, Vector2 q, Vector2 r, Color c)
    {
        recording?.Add(new Call { kind = Kind.Triangle, a = new Rectangle(p.X, p.Y, q.X, q.Y), b = new Rectangle(r.X, r.Y, 0f, 0f), color = c });
        Raylib.DrawTriangle(p, q, r, c);
    }

    public static void Codepoint(Font font, int codepoint, Vector2 at, float size, Color c)
    {
        recording?.Add(new Call { kind = Kind.Codepoint, font = font, n = codepoint, a = new Rectangle(at.X, at.Y, 0f, 0f), f0 = size, color = c });
        Raylib.DrawTextCodepoint(font, codepoint, at, size, c);
    }

    public static void BeginScissor(int x, int y, int width, int height)
    {
        recording?.Add(new Call { kind = Kind.BeginScissor, a = new Rectangle(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissor()
    {
        recording?.Add(new Call { kind = Kind.EndScissor });
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws what follows turned by <paramref name="turn"/> (a rotation and a move, screen pixels to screen
    /// pixels) until <see cref="PopTurn"/>. Raylib moves each vertex as it is given, so shapes, pictures and
    /// letters all turn alike.
    /// </summary>
    public static void PushTurn(Matrix3x2 turn)
    {
        var degrees = MathF.Atan2(turn.M12, turn.M11) * (180f / MathF.PI);
        recording?.Add(new Call { kind = Kind.PushTurn, f0 = turn.M31, f1 = turn.M32, f2 = degrees });
        Turn(turn.M31, turn.M32, degrees);
    }

    public static void PopTurn()
    {
        recording?.Add(new Call { kind = Kind.PopTurn });
        Rlgl.PopMatrix();
    }

    private static void Turn(float x, float y, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
    }

    /// <summary>Makes the recorded calls again, straight to raylib, with nothing worked out.</summary>
    public static void Replay(List<Call> calls)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            switch (c.kind)
            {
                case Kind.Rectangle: Raylib.DrawRectangleRec(c.a, c.color); break;
                case Kind.Rounded: Raylib.DrawRectangleRounded(c.a, c.f0, c.n, c.color); break;
                case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.a, c.f0, c.n, c.f1, c.color); break;
                case Kind.Texture: Raylib.DrawTexturePro(c.texture, c.a, c.b, Vector2.Zero, 0f, c.color); break;
                case Kind.CircleSector: Raylib.DrawCircleSector(new Vector2(c.a.X, c.a.Y), c.a.Width, c.f0, c.f1, c.n, c.color); break;
                case Kind.Circle: Raylib.DrawCircleV(new Vector2(c.a.X, c.a.Y), c.a.Width, c.color); break;
                case Kind.Ring: Raylib.DrawRing(new Vector2(c.a.X, c.a.Y), c.a.Width, c.a.Height, c.f0, c.f1, c.n, c.color); break;
                case Kind.Line: Raylib.DrawLineEx(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Width, c.a.Height), c.f0, c.color); break;
                case Kind.Triangle: Raylib.DrawTriangle(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Width, c.a.Height), new Vector2(c.b.X, c.b.Y), c.color); break;
                case Kind.Codepoint: Raylib.DrawTextCodepoint(c.font, c.n, new Vector2(c.a.X, c.a.Y), c.f0, c.color); break;
                case Kind.BeginScissor: Raylib.BeginScissorMode((int)c.a.X, (int)c.a.Y, (int)c.a.Width, (int)c.a.Height); break;
                case Kind.EndScissor: Raylib.EndScissorMode(); break;
                case Kind.PushTurn: Turn(c.f0, c.f1, c.f2); break;
                case Kind.PopTurn: Rlgl.PopMatrix(); break;
            }
        }
    }
}
