using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// Behaviour attached to a node. Lifecycle as game code expects it: Awake when the node is first active,
/// OnEnable/OnDisable as the component becomes live or not (enabled and its node active in the tree),
/// Start before its first Update, OnDestroy when destroyed. Deactivating the node stops the component's routines.
/// </summary>
[DynamicallyAccessedMembers(UpdateHooks.Looked)]
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken, _live, _destroyed;
    internal bool started;
    internal List<RoutineHandle>? routines;
    internal readonly UpdateHooks hooks;

    protected Component() { hooks = UpdateHooks.For(GetType()); }

    public Node Node { get; private set; } = null!;

    public string Name => Node.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node is not null && !_destroyed) RefreshLive(nodeDeactivated: false);
        }
    }

    /// <summary>Enabled, on a node active in the tree, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _live;

    public bool IsDestroyed => _destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update(float dt) { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }

    /// <summary>Whether the pointer can hit this component's node (see input routing).</summary>
    public virtual bool IsRaycastTarget => false;

    /// <summary>
    /// A component that animates on its own (scrolling inertia and the like) says so here, so the loop knows it
    /// needs another frame.
    /// </summary>
    public virtual bool IsMoving => false;

    /// <summary>Adds this component's draw commands; called in tree order before the node's children.</summary>
    public virtual void Draw(DrawContext context) { }

    /// <summary>Called after the node's children were drawn (for example to pop a clip pushed in Draw).</summary>
    public virtual void DrawAfterChildren(DrawContext context) { }

    /// <summary>Whether a pointer at this screen point may hit the node's children (a mask says no outside itself).</summary>
    public virtual bool RaycastChildren(Vec2 screenPoint) => true;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>
    /// Starts a routine owned by this component: it runs to its first yield now and ends when the component is
    /// destroyed or its node deactivated. On an inactive node it does not start (and logs why); Awake and
    /// OnEnable may start routines.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var loop = EngineLoop.Current;
        // Like the engine the game was written for: a disabled component may start one, an inactive node may not.
        if (_destroyed || Node is null || !Node.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{Node?.Name}' ({GetType().Name}) is inactive or destroyed.");
            return RoutineHandle.Finished;
        }
        var h = loop.Routines.Create(routine, this);
        (routines ??= new List<RoutineHandle>()).Add(h);
        loop.Routines.Begin(h);
        return h;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this component.</summary>
    public RoutineHandle After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(AfterRoutine(seconds, action));
    }

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A component's own call, as StartRoutine is.")]
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Stopping removes from the list, so walk a copy.
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    /// <summary>Removes this component from its node.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        Node._components.Remove(this);
        DestroyNow();
    }

    internal void Attach(Node node) => Node = node;

    internal void RefreshLive(bool nodeDeactivated)
    {
        if (_destroyed) return;
        bool active = Node.ActiveInHierarchy;
        if (active && !_awoken)
        {
            _awoken = true;
            try { Awake(); }
            catch (Exception ex) { Fail("Awake", ex); }
            if (_destroyed) return;
        }
        bool now = active && _enabled && !Node.IsDestroyed;
        if (now == _live) { if (nodeDeactivated && !active) StopAllRoutines(); return; }
        _live = now;
        if (now)
        {
            try { OnEnable(); }
            catch (Exception ex) { Fail("OnEnable", ex); }
        }
        else
        {
            try { OnDisable(); }
            catch (Exception ex) { Fail("OnDisable", ex); }
            if (nodeDeactivated || !Node.ActiveInHierarchy) StopAllRoutines();
        }
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        if (_live)
        {
            _live = false;
            try { OnDisable(); }
            catch (Exception ex) { Fail("OnDisable", ex); }
        }
        StopAllRoutines();
        _destroyed = true;
        if (!_awoken) return;
        try { OnDestroy(); }
        catch (Exception ex) { Fail("OnDestroy", ex); }
    }

    // A failing callback is logged like a failing Update: one component's fault must not leave the rest of a
    // tree half shown or half torn down.
    private void Fail(string what, Exception ex) =>
        Log.Error($"{GetType().Name}.{what} on '{Node?.Name}' failed: {ex}");

    internal void ForgetRoutine(RoutineHandle h) => routines?.Remove(h);
}

/// <summary>Which per-frame callbacks a component type overrides, so the loop calls only those.</summary>
internal sealed class UpdateHooks
{
    private static readonly ConcurrentDictionary<Type, UpdateHooks> Cache = new();

    public bool Update, FixedUpdate, LateUpdate, Start, Moving;
    public bool Any => Update || FixedUpdate || LateUpdate || Start || Moving;

    // The members looked up here are kept for every component type (Component carries the same annotation), so
    // the trimmed, ahead-of-time compiled build finds the same overrides.
    internal const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicProperties;

    public static UpdateHooks For([DynamicallyAccessedMembers(Looked)] Type t) =>
        Cache.TryGetValue(t, out var known) ? known : Cache.GetOrAdd(t, Make(t));

    private static UpdateHooks Make([DynamicallyAccessedMembers(Looked)] Type type) => new()
    {
        Update = Overrides(type, nameof(Component.Update), typeof(float)),
        FixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        Start = Overrides(type, nameof(Component.Start)),
        Moving = OverridesIsMoving(type),
    };

    private static bool OverridesIsMoving([DynamicallyAccessedMembers(Looked)] Type t)
    {
        try { return t.GetProperty(nameof(Component.IsMoving))?.GetMethod?.DeclaringType != typeof(Component); }
        catch (AmbiguousMatchException) { return true; } // hidden with 'new': ask it every frame
    }

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, args);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
