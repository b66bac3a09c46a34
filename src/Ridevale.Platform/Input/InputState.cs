using System.Numerics;

namespace Ridevale.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the top-left corner.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

public enum Key
{
    Escape,
    Enter,
    Space,
    C,
    D,
    H,
    B,
    M,
    F11,
}

/// <summary>
/// Touches, wheel and keys as the game reads them during a frame. The host reports what happened
/// between frames (the window from the mouse, tests directly); each frame then sees each finger once,
/// with the phase it reached: a press and a release between two frames still show as Began, then Ended.
/// </summary>
public sealed class InputState
{
    private sealed class Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 framePosition;
        public bool down;
        public bool beganPending;
        public bool releasePending;
        public bool beganShown;
    }

    private readonly List<Finger> fingers = [];
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> keysPending = [];
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> keysHeld = [];
    private float wheelPending;

    /// <summary>Set by the interface: whether a control that takes touches lies under a screen point.</summary>
    public Func<Vector2, bool>? pointerOverControl;

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Wheel movement this frame: positive away from the player (zoom in).</summary>
    public float mouseScrollDelta { get; private set; }

    /// <summary>Where the pointer is (the first finger's position, or the last known one).</summary>
    public Vector2 mousePosition { get; private set; }

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>Whether the key is held now: from its <see cref="KeyDown"/> until its <see cref="KeyUp"/>.</summary>
    public bool GetKey(Key key) => keysHeld.Contains(key);

    /// <summary>Whether a control lies under the given finger's position; false when no interface answers.</summary>
    public bool IsPointerOverControl(Vector2 position) => pointerOverControl?.Invoke(position) ?? false;

    public void PointerDown(Vector2 position, int fingerId = 0)
    {
        var finger = Find(fingerId);
        if (finger is null)
        {
            finger = new Finger { id = fingerId };
            fingers.Add(finger);
        }
        finger.position = position;
        finger.framePosition = position;
        finger.down = true;
        finger.beganPending = true;
        finger.releasePending = false;
        finger.beganShown = false;
        mousePosition = position;
    }

    public void PointerMove(Vector2 position, int fingerId = 0)
    {
        if (fingerId == 0)
            mousePosition = position;
        if (Find(fingerId) is { } finger)
            finger.position = position;
    }

    public void PointerUp(Vector2 position, int fingerId = 0)
    {
        if (fingerId == 0)
            mousePosition = position;
        if (Find(fingerId) is { down: true } finger)
        {
            finger.position = position;
            finger.releasePending = true;
        }
    }

    public void Scroll(float delta) => wheelPending += delta;

    public void KeyDown(Key key)
    {
        keysPending.Add(key);
        keysHeld.Add(key);
    }

    public void KeyUp(Key key) => keysHeld.Remove(key);

    private Finger? Find(int id)
    {
        foreach (var f in fingers)
        {
            if (f.id == id)
                return f;
        }
        return null;
    }

    /// <summary>Turns what was reported since the last frame into this frame's touches.</summary>
    internal void BeginFrame()
    {
        touches.Clear();
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            TouchPhase phase;
            if (f.beganPending)
            {
                phase = TouchPhase.Began;
                f.beganPending = false;
                f.beganShown = true;
            }
            else if (f.releasePending)
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                phase = f.position != f.framePosition ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            var delta = phase == TouchPhase.Began ? Vector2.Zero : f.position - f.framePosition;
            f.framePosition = f.position;
            touches.Insert(0, new Touch(f.id, f.position, delta, phase));
            if (phase == TouchPhase.Ended)
                fingers.RemoveAt(i);
        }
        mouseScrollDelta = wheelPending;
        wheelPending = 0f;
        keysDown.Clear();
        keysDown.UnionWith(keysPending);
        keysPending.Clear();
    }
}
