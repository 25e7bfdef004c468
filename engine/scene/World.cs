using System.Buffers;

namespace Forecourt.Engine;

/// <summary>
/// The live object world: activation, component hooks, the active-component list the frame loop walks,
/// and deferred destruction. Internal: code reaches it through scene objects, components and the loop.
/// </summary>
internal static class World
{
    // Components whose OnEnable has been delivered; null slots are tombstones compacted at the end of each frame.
    internal static readonly List<Component?> Active = new();
    // The active components whose type has a per-frame hook, in the same order: the frame's hooks walk only these.
    internal static readonly List<Component?> Ticking = new();
    static int _tombstones;

    static List<Component> _pendingStart = new();
    static List<Component> _pendingStartSwap = new();
    static readonly List<SceneObject> _pendingDestroyObjects = new();
    static readonly List<Component> _pendingDestroyComponents = new();

    // While a hierarchy is copied or a scene is built, objects made then wait for the whole work to finish
    // before their hooks run; objects that were already live keep getting theirs at once.
    static int _constructionDepth;
    static readonly List<SceneObject> _building = new();

    internal static Scene ActiveScene = new("Untitled");

    internal static void Reset()
    {
        Active.Clear();
        Ticking.Clear();
        _tombstones = 0;
        _pendingStart.Clear();
        _pendingStartSwap.Clear();
        _pendingDestroyObjects.Clear();
        _pendingDestroyComponents.Clear();
        _constructionDepth = 0;
        _building.Clear();
        ActiveScene = new Scene("Untitled");
    }

    internal static void BeginConstruction() => _constructionDepth++;

    /// <summary>Ends one level of construction; the outermost end wakes everything built meanwhile.</summary>
    internal static void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var built = _building.ToArray();
        _building.Clear();
        // Tops of the built sub-trees, found before the flags drop; each wakes parents before children.
        var tops = built.Where(o => o.Transform.Parent is not { SceneObject.Building: true }).ToArray();
        foreach (var obj in built) obj.Building = false;
        foreach (var top in tops) DeliverCreation(top);
    }

    internal static bool Constructing => _constructionDepth > 0;

    /// <summary>Called by each new scene object: during construction it waits to be woken with the rest.</summary>
    internal static void Register(SceneObject obj)
    {
        if (!Constructing) return;
        obj.Building = true;
        _building.Add(obj);
    }

    internal static int BuildingMark => _building.Count;

    /// <summary>Drops, without hooks, what a failed construction made since <paramref name="mark"/>.</summary>
    internal static void DiscardBuilt(int mark)
    {
        for (int i = _building.Count - 1; i >= mark; i--) DestroyNow(_building[i]);
        _building.RemoveRange(mark, _building.Count - mark);
    }

    /// <summary>Rises when a component is attached or destroyed or an object's activity changes: caches over the hierarchy (the UI layout) can tell they are stale.</summary>
    internal static int StructureVersion { get; private set; }

    internal static void Attach(SceneObject obj, Component c, bool runCreation)
    {
        StructureVersion++;
        if (obj.IsDestroyed) throw new InvalidOperationException($"Can't add {c.GetType().Name} to destroyed object '{obj.Name}'.");
        c.SceneObject = obj;
        c._frameHooks = FrameHooks.Of(c.GetType());
        obj._components.Add(c);
        if (runCreation && !obj.Building && obj.ActiveInHierarchy)
            Awaken(c);
    }

    static void Awaken(Component c)
    {
        // An earlier component's Awake may have deactivated the object: the rest wait for its next activation.
        if (c._awoken || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c._awoken = true;
        HookFailures.Call(c, static x => x.Awake(), "Awake");
        RefreshComponent(c);
    }

    /// <summary>Delivers enable or disable when "enabled and active in hierarchy" changed for one component.</summary>
    internal static void RefreshComponent(Component c)
    {
        if (!c._awoken) return;
        bool shouldBeEnabled = c.IsActiveAndEnabled;
        if (shouldBeEnabled && !c._enableDelivered)
        {
            c._enableDelivered = true;
            c._registryIndex = Active.Count;
            Active.Add(c);
            if (c._frameHooks != 0)
            {
                c._tickIndex = Ticking.Count;
                Ticking.Add(c);
            }
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _pendingStart.Add(c);
            }
            HookFailures.Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldBeEnabled && c._enableDelivered)
        {
            c._enableDelivered = false;
            RemoveFromActive(c);
            HookFailures.Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    static void RemoveFromActive(Component c)
    {
        int i = c._registryIndex;
        if (i >= 0 && i < Active.Count && ReferenceEquals(Active[i], c))
        {
            Active[i] = null;
            _tombstones++;
        }
        c._registryIndex = -1;
        int t = c._tickIndex;
        if (t >= 0 && t < Ticking.Count && ReferenceEquals(Ticking[t], c)) Ticking[t] = null;
        c._tickIndex = -1;
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its sub-tree and delivers the hooks that follow.</summary>
    internal static void RefreshActivation(SceneObject obj)
    {
        StructureVersion++;
        var parent = obj.Transform.Parent;
        bool active = obj.ActiveSelf && !obj.IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (active == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = active;
        if (!obj.Building)
        {
            // Hooks may add components or children; walk a copy so they are handled once, by their own path.
            // The copy is rented: pools activate whole hierarchies at every hand-out, and that allocates nothing.
            var components = Rent(obj._components, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c.IsDestroyed || c.SceneObject != obj) continue;
                    if (active && !c._awoken) Awaken(c);
                    else RefreshComponent(c);
                    if (!active) c.StopAllCoroutines();
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        var t = obj.Transform;
        var children = ArrayPool<Transform>.Shared.Rent(t.ChildCount);
        int childCount = t.ChildCount;
        for (int i = 0; i < childCount; i++) children[i] = t.GetChild(i);
        try
        {
            for (int i = 0; i < childCount; i++) RefreshActivationFromParent(children[i].SceneObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    static T[] Rent<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    static void RefreshActivationFromParent(SceneObject obj)
    {
        if (obj.Transform.Parent is null) return; // moved away by a hook
        RefreshActivation(obj);
    }

    /// <summary>After a construction: runs Awake and OnEnable for a new sub-tree, parents before children.</summary>
    static void DeliverCreation(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        foreach (var c in root._components.ToArray())
            if (!c.IsDestroyed && c.SceneObject == root) Awaken(c);
        foreach (var child in root.Transform.Children.ToArray())
            DeliverCreation(child.SceneObject);
    }

    internal static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
            MoveToScene(child.SceneObject, scene);
    }

    // ---- the phases of a step -------------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        // Starts queued while these run (components enabled inside a Start) wait for the next step.
        (_pendingStart, _pendingStartSwap) = (_pendingStartSwap, _pendingStart);
        var list = _pendingStartSwap;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c._startQueued = false;
            if (c._started || !c.IsActiveAndEnabled || !c._enableDelivered) continue;
            c._started = true;
            HookFailures.Call(c, static x => x.Start(), "Start");
        }
        list.Clear();
    }

    internal static void RunUpdates() => RunActive(static c => c.Update(), "Update", FrameHooks.Update);
    internal static void RunLateUpdates() => RunActive(static c => c.LateUpdate(), "LateUpdate", FrameHooks.LateUpdate);
    internal static void RunEndOfFrame() => RunActive(static c => c.OnEndOfFrame(), "OnEndOfFrame", FrameHooks.EndOfFrame);

    /// <summary>
    /// One per-step (or, for the end of frame, per-frame) hook for every started, enabled, live component whose
    /// type has it; those enabled meanwhile wait for the next step.
    /// </summary>
    static void RunActive(Action<Component> hook, string name, byte kind)
    {
        int count = Ticking.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Ticking[i];
            if (c is null || (c._frameHooks & kind) == 0 || !c._started || !c._enableDelivered || c.IsDestroyed) continue;
            HookFailures.Call(c, hook, name);
        }
    }

    // ---- destruction ---------------------------------------------------------------------------

    internal static void MarkDestroyed(SceneObject obj)
    {
        MarkSubtree(obj);
        _pendingDestroyObjects.Add(obj);
    }

    static void MarkSubtree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj._components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkSubtree(child.SceneObject);
    }

    internal static void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        _pendingDestroyComponents.Add(c);
    }

    internal static void RunDeferredDestruction()
    {
        // Destruction hooks may destroy more; keep going until nothing is left.
        while (_pendingDestroyComponents.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            for (int i = 0; i < _pendingDestroyComponents.Count; i++) DestroyNow(_pendingDestroyComponents[i]);
            _pendingDestroyComponents.Clear();
            for (int i = 0; i < _pendingDestroyObjects.Count; i++) DestroyNow(_pendingDestroyObjects[i]);
            _pendingDestroyObjects.Clear();
        }
        CompactActive();
    }

    static void CompactActive()
    {
        if (_tombstones == 0) return;
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var c = Active[r];
            if (c is null) continue;
            c._registryIndex = w;
            Active[w++] = c;
        }
        Active.RemoveRange(w, Active.Count - w);
        _tombstones = 0;
        w = 0;
        for (int r = 0; r < Ticking.Count; r++)
        {
            var c = Ticking[r];
            if (c is null) continue;
            c._tickIndex = w;
            Ticking[w++] = c;
        }
        Ticking.RemoveRange(w, Ticking.Count - w);
    }

    internal static void DestroyNow(Component c)
    {
        StructureVersion++;
        var obj = c.SceneObject;
        if (obj is null || !obj._components.Contains(c)) return;
        c.IsDestroyed = true;
        RetireComponent(c);
        obj._components.Remove(c);
    }

    static void RetireComponent(Component c)
    {
        c.StopAllCoroutines();
        if (c._enableDelivered)
        {
            c._enableDelivered = false;
            RemoveFromActive(c);
            HookFailures.Call(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c._awoken)
        {
            c._awoken = false;
            HookFailures.Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    internal static void DestroyNow(SceneObject obj)
    {
        StructureVersion++;
        if (obj.Removed) return;
        MarkSubtree(obj);
        RetireSubtree(obj);
        var t = obj.Transform;
        if (t.Parent is not null) t.Parent.DetachChildForDestroy(t);
        else obj.Scene.RemoveRoot(obj);
        t.ClearParentForDestroy();
    }

    static void RetireSubtree(SceneObject obj)
    {
        obj.Removed = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj._components.ToArray()) RetireComponent(c);
        foreach (var child in obj.Transform.Children.ToArray()) RetireSubtree(child.SceneObject);
    }

    /// <summary>Drops a whole scene: every object is destroyed now, with its hooks.</summary>
    internal static void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
    }

    // ---- application notifications -------------------------------------------------------------

    internal static void ForEachLiveComponent(IEnumerable<Scene> scenes, Action<Component> action)
    {
        var all = new List<Component>();
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects)
                Collect(root, all);
        foreach (var c in all)
            if (!c.IsDestroyed && c._awoken) action(c);
    }

    static void Collect(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj._components);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }
}
