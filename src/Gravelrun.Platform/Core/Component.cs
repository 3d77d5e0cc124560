namespace Gravelrun.Platform.Core;

/// <summary>
/// Something attached to a scene object. A component is "live" while it is enabled, its object is active in
/// the hierarchy and it has not been destroyed; engine systems (colliders, cameras, renderers) register
/// themselves with their system only while live.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    bool _awoken;
    bool _live;
    internal bool WakeQueued;
    // A copy is a new instance with its own number, so the copier leaves this alone.
    [NonSerialized] readonly int _instanceId = InstanceIds.Next();

    /// <summary>This component's instance number: unique among every object and component of the run.</summary>
    public int InstanceId => _instanceId;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? OwnerOrNull => _owner;
    public Placement Placement => Owner.Placement;
    public string Name => Owner.Name;
    public Engine Engine => Owner.Engine;
    public bool IsDestroyed { get; private set; }
    public bool IsLive => _live;
    internal bool Awoken => _awoken;

    /// <summary>Enabled flag; a disabled component stays attached but takes no part in the frame.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void Created()
    {
        if (_owner!.ActiveInHierarchy) HierarchyActivated();
    }

    internal void HierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            // While a scene is being built, waking waits until the builder has set every field.
            if (Engine.DeferWake(this)) return;
            _awoken = true;
            Engine.Safely(this, static c => c.Awaken());
            if (IsDestroyed || !_owner!.ActiveInHierarchy) return;
        }
        RefreshLive();
    }

    internal void HierarchyDeactivated() => RefreshLive();

    void RefreshLive()
    {
        bool shouldBeLive = _enabled && _awoken && !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;
        if (shouldBeLive == _live) return;
        _live = shouldBeLive;
        if (shouldBeLive) Engine.Safely(this, static c => c.BecameLive());
        else Engine.Safely(this, static c => c.BecameDormant());
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_live) { _live = false; Engine.Safely(this, static c => c.BecameDormant()); }
        if (_awoken) Engine.Safely(this, static c => c.Destroying());
        IsDestroyed = true;
    }

    /// <summary>Once, when the component first exists on an active object.</summary>
    internal virtual void Awaken() { }
    /// <summary>Enabled and active in the hierarchy: join your system.</summary>
    internal virtual void BecameLive() { }
    /// <summary>Disabled, deactivated or destroyed: leave your system.</summary>
    internal virtual void BecameDormant() { }
    /// <summary>Just before the component is gone for good.</summary>
    internal virtual void Destroying() { }

    /// <summary>Called on a fresh copy after a template copy filled its fields; reset engine-side state here.</summary>
    internal virtual void AfterCopied() { }

    public override string ToString() => $"{GetType().Name} on {_owner?.Path ?? "(detached)"}";
}
