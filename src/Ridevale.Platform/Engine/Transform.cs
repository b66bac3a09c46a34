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

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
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
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Vector3 position
    {
        // The parent's cached matrix moves the local position; no need to build this object's own.
        get => parent is null ? localPositionValue : Vector3.Transform(localPositionValue, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : parent.rotation * localRotationValue;
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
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
        gameObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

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
