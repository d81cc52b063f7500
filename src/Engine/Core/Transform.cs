using System.Numerics;

namespace Engine.Core;

/// <summary>Where an object is: parent, children, and local and world position, rotation (degrees about z) and scale.</summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }
    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }
    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }
    /// <summary>The first component of a type on this transform's object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;
    /// <summary>The child at an index, in order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation about z in degrees in the world.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The scale in the world, ignoring rotation.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The local x axis in world space.</summary>
    public Vector2 Right { get { float a = Rotation * MathF.PI / 180f; return new(MathF.Cos(a), MathF.Sin(a)); } }
    /// <summary>The local y axis in world space.</summary>
    public Vector2 Up { get { float a = Rotation * MathF.PI / 180f; return new(-MathF.Sin(a), MathF.Cos(a)); } }

    /// <summary>Moves by an offset in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>A point from this transform's space to the world.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var t = this;
        while (t != null)
        {
            p *= t.localScale;
            if (t.localRotation != 0)
            {
                float a = t.localRotation * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
                p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
            }
            p += t.localPosition;
            t = t.Parent;
        }
        return p;
    }

    /// <summary>A world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (Parent != null) p = Parent.InverseTransformPoint(p);
        p -= localPosition;
        if (localRotation != 0)
        {
            float a = -localRotation * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Puts this transform under a parent (null for a root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var t = parent; t != null; t = t.Parent)
            if (t == this) { Log.Error($"Cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'"); return; }
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else World.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else World.AddRoot(GameObject);
        if (parent != null && parent.GameObject.Scene != GameObject.Scene) GameObject.SetSceneRecursive(parent.GameObject.Scene);
        if (worldPositionStays) { Position = pos; Rotation = rot; var ps = parent?.LossyScale ?? Vector3.One; localScale = new(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z)); }
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.OnHierarchyActiveChanged();
    }

    /// <summary>The direct child with an exact name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The child's position among its siblings.</summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to an index among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
        else World.RemoveRoot(GameObject);
    }
}
