using System.Numerics;

namespace Ridevale.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are derived from the parent chain and cached until a local value above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    // The inverse, kept until the world matrix changes: children placed in world space every frame need it.
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseDirty = true;
    private bool invertible = true;
    // The world matrix is the identity (a container at the origin, unturned and unscaled): its children's
    // world values are their local ones, and nothing need be multiplied to read or write them.
    private bool worldIsIdentity;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (localPositionValue == value)
                return;
            localPositionValue = value;
            MarkDirty();
            TouchLayout();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            if (localRotationValue == value)
                return;
            localRotationValue = value;
            MarkDirty();
            TouchLayout();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (localScaleValue == value)
                return;
            localScaleValue = value;
            MarkDirty();
            TouchLayout();
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
                localToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                // The rotation too: a mirrored turn can make an identity matrix that is no identity rotation.
                worldIsIdentity = localToWorld.IsIdentity && localRotationValue.IsIdentity && (parent is null || parent.worldIsIdentity);
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    // Under no parent, or one whose world matrix is the identity, world and local values are the same.
    private bool isWorldLocal => parent is null || parent.isWorldIdentity;

    private bool isWorldIdentity
    {
        get
        {
            if (worldDirty)
                _ = localToWorldMatrix;
            return worldIsIdentity;
        }
    }

    public Vector3 position
    {
        // The parent's cached matrix moves the local position; no need to build this object's own.
        get => isWorldLocal ? localPositionValue : Vector3.Transform(localPositionValue, parent!.localToWorldMatrix);
        set => localPosition = isWorldLocal ? value : parent!.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => isWorldLocal ? localRotationValue : parent!.rotation * localRotationValue;
        set => localRotation = isWorldLocal ? value : Quaternion.Inverse(parent!.rotation) * value;
    }

    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (worldDirty || inverseDirty)
        {
            invertible = Matrix4x4.Invert(localToWorldMatrix, out worldToLocal);
            inverseDirty = false;
        }
        return invertible ? Vector3.Transform(world, worldToLocal) : world;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>Reparents this transform; by default its world position and rotation stay as they are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");
        }
        // What hangs under a widget is laid out with it, with or without a rectangle of its own.
        if (layoutRole == UI.LayoutRole.None && (newParent?.isLaidOut ?? false))
            layoutRole = UI.LayoutRole.Widget;
        // Both the tree it leaves and the one it joins are laid out again.
        if (isLaidOut || (parent?.isLaidOut ?? false))
            UI.UiSystem.TouchLayout(parent ?? this);
        var worldPosition = position;
        var worldRotation = rotation;
        var wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        if (parent is null)
            oldScene.Unregister(gameObject);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (newParent is null)
        {
            gameObject.scene = oldScene;
            oldScene.Register(gameObject);
        }
        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            localRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.rotation) * worldRotation;
        }
        else
        {
            MarkDirty();
        }
        if (isLaidOut || (newParent?.isLaidOut ?? false))
            UI.UiSystem.TouchLayout(this);
        gameObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Add(this);
        if (isLaidOut)
            UI.UiSystem.TouchLayout(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        if (isLaidOut)
            UI.UiSystem.TouchLayout(this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// What the interface's layout makes of this transform: nothing, a widget's (its place and scale are
    /// laid out) or a canvas's (placed by the layout itself, from the camera or the screen).
    /// </summary>
    internal UI.LayoutRole layoutRole;

    /// <summary>The canvas on this object, when it has one: where a change below it is reported.</summary>
    internal UI.Canvas? ownCanvas;

    // A widget that moves asks for a layout; a canvas that moves is placed again by the layout itself.
    private void TouchLayout()
    {
        if (layoutRole == UI.LayoutRole.Widget)
            UI.UiSystem.TouchLayout(this);
    }

    /// <summary>Whether a change of this transform's children or their order changes a layout.</summary>
    internal bool isLaidOut => layoutRole != UI.LayoutRole.None;

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: a child is cleaned only through its parent.
        if (worldDirty)
            return;
        worldDirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }
}
