using System.Numerics;

namespace Seafloor.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, activation, placement relative to its parent, children
/// and components. An object built outside a world is dormant until it is added to one.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    // Kept equal to "active and every ancestor active" wherever either changes (activation and
    // parenting), so the per-frame passes read one field instead of walking up the tree.
    private bool _activeInHierarchy = true;
    private bool _worldDirty = true;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    public SceneObject(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }
    public string Tag { get; set; }
    /// <summary>
    /// Null while dormant; World.Adopt sets it across the whole tree before running that tree's
    /// creation hooks.
    /// </summary>
    public World? World { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Guards against queueing twice; the object stays alive until the end-of-frame destruction
    /// runs.
    /// </summary>
    public bool IsScheduledForDestruction { get; internal set; }
    /// <summary>
    /// Scene loading reads this on root objects, which is why World.KeepAcrossSceneLoads climbs to
    /// the root before setting it.
    /// </summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>True while the object exists: not destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    internal bool IsLiveInWorld => World is not null && !IsDestroyed && ActiveInHierarchy;

    /// <summary>
    /// Gives -1 for an object without a parent, even when it is a world root.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        World?.RefreshLiveTree(this);
    }

    private void RefreshActiveInHierarchy()
    {
        var active = _activeSelf && (Parent is null || Parent._activeInHierarchy);
        // The children agree with the old value already, so an unchanged one changes none of theirs.
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    // Placement ---------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkPlacementChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkPlacementChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkPlacementChanged(); }
    }

    public Matrix4x4 WorldMatrix
    {
        get { UpdateWorld(); return _worldMatrix; }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldMatrix.Translation; }
        set
        {
            // The value is taken back through the parent's matrix: with an unrotated parent at x =
            // 10 and scale 2, setting world x = 12 stores local x = 1.
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // solve for local.
            LocalRotation = Parent is null
                ? value
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World scale along the object's own axes (no shear assumed).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Turns the object so that its forward axis points at <paramref name="point"/>.</summary>
    public void LookAt(Vector3 point, Vector3 up)
    {
        var forward = point - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(forward), up);
    }

    /// <summary>The rotation whose forward (+z) axis is <paramref name="forward"/> and whose up is near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up is parallel to forward their cross product vanishes, so the X axis stands in:
        // forward and up both +Y give right = +Z and newUp = +X.
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // System.Numerics transforms row vectors, so each row is the image of one local axis:
        // right for X, newUp for Y, forward for Z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private void MarkPlacementChanged()
    {
        _worldDirty = true;
        NotifyMovedSubtree();
    }

    /// <summary>
    /// Raised whenever the object's place in the world may have changed: its own placement, an
    /// ancestor's, or its parent. What follows an object can wait for it instead of looking every frame.
    /// </summary>
    public event Action? Moved;

    private void NotifyMovedSubtree()
    {
        World?.Physics.OnObjectMoved(this);
        Moved?.Invoke();
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child._worldDirty = true;
            child.NotifyMovedSubtree();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotate, then translate,
        // and the parent's matrix after that.
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _worldMatrix = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    // Hierarchy ---------------------------------------------------------------------------

    /// <summary>Attaches <paramref name="child"/> under this object, keeping its local placement.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        if (parent == this) throw new InvalidOperationException($"'{Name}' cannot be its own parent");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{parent!.Name}'");
        var position = keepWorldPlacement ? Position : default;
        var rotation = keepWorldPlacement ? Rotation : default;
        Parent?._children.Remove(this);
        var wasRoot = Parent is null;
        Parent = parent;
        parent?._children.Add(this);
        RefreshActiveInHierarchy();
        if (World is not null && wasRoot != (parent is null)) World.OnRootChanged(this);
        if (parent?.World is { } world && World is null)
        {
            // Adoption creates and activates the tree and files its volumes: nothing was live before.
            if (keepWorldPlacement) { Position = position; Rotation = rotation; }
            else MarkPlacementChanged();
            world.Adopt(this);
            return;
        }
        if (keepWorldPlacement) { Position = position; Rotation = rotation; }
        else MarkPlacementChanged();
        World?.RefreshLiveTree(this);
        World?.Physics.OnHierarchyChanged(this);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // Each child is tested before its own subtree, so a deep match under an earlier sibling
        // wins over a later direct child.
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            if (child.FindDescendant(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Visits this object and its descendants in tree order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        // Indexing with a fresh Count lets the visitor append children, which are then visited
        // too; a foreach would throw.
        for (var i = 0; i < _children.Count; i++) _children[i].Walk(visit);
    }

    // Components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        // Owner and list entry are set first because OnComponentAdded runs the creation hook at
        // once; on a dormant object that waits for adoption.
        component.SceneObject = this;
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>The first component of type T on this object or its descendants, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it; an inactive node prunes its whole subtree
    /// unless includeInactive is set.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Only drops the list entry; World.Destroy has already run the component's ending hooks.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}
