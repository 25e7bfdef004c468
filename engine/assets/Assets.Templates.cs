namespace Forecourt.Engine;

/// <summary>
/// Templates: scene objects registered by name, to be copied with <see cref="EngineObject.Instantiate{T}"/>.
/// A template sits on a shelf that is inactive and belongs to no loaded scene, so it never runs a hook, is
/// never found by scene searches and survives scene changes. A template built by a factory is built on first
/// load with no hooks running; its copies get their creation hooks as any copy does.
/// </summary>
/// <remarks>
/// Factories are code, so they survive <see cref="FrameLoop.Reset"/> (as scene builders do) and build again
/// afterwards; a registered object is part of the world, which the reset drops, so its registration goes too.
/// </remarks>
public static partial class Assets
{
    static readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    static SceneObject? _shelf;

    /// <summary>Registers a factory; it runs once, at the first <see cref="LoadTemplate"/> of the name. Replaces an earlier registration.</summary>
    public static void RegisterTemplate(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        DropTemplate(name);
        _factories[name] = build;
    }

    /// <summary>Registers an existing object as a template; it moves onto the shelf (so it stops running). Replaces an earlier registration.</summary>
    public static void RegisterTemplate(string name, SceneObject template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!EngineObject.Alive(template)) throw new ArgumentException($"Template '{name}' must be a live scene object.", nameof(template));
        if (_templates.TryGetValue(name, out var old) && old == template) return;
        DropTemplate(name);
        template.Transform.SetParent(Shelf().Transform, false);
        _templates[name] = template;
    }

    /// <summary>The templates built or registered so far (a factory's template exists once it was first loaded).</summary>
    public static IEnumerable<string> LoadedTemplateNames
    {
        get
        {
            foreach (var (name, template) in _templates)
                if (EngineObject.Alive(template)) yield return name;
        }
    }

    public static bool HasTemplate(string name) => _factories.ContainsKey(name) || _templates.TryGetValue(name, out var t) && EngineObject.Alive(t);

    public static void UnregisterTemplate(string name) => DropTemplate(name);

    /// <summary>The template of this name, or null when none is registered (or its factory gave no object, which is logged).</summary>
    public static SceneObject? LoadTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_templates.TryGetValue(name, out var template) && EngineObject.Alive(template)) return template;
        _templates.Remove(name);
        if (!_factories.TryGetValue(name, out var build)) return null;

        var shelf = Shelf();
        SceneObject? built;
        World.BeginConstruction();
        try
        {
            built = build();
            if (EngineObject.Alive(built)) built!.Transform.SetParent(shelf.Transform, false);
        }
        finally
        {
            World.EndConstruction();
        }
        if (!EngineObject.Alive(built))
        {
            Log.Error($"Template '{name}': its factory gave no live scene object.");
            return null;
        }
        _templates[name] = built!;
        return built;
    }

    static SceneObject Shelf()
    {
        if (EngineObject.Alive(_shelf)) return _shelf!;
        _shelf = new SceneObject("Templates", new Scene("Templates"));
        _shelf.SetActive(false);
        return _shelf;
    }

    static void DropTemplate(string name)
    {
        _factories.Remove(name);
        if (_templates.Remove(name, out var old)) EngineObject.DestroyImmediate(old);
    }

    static void ResetTemplates()
    {
        _templates.Clear();
        _shelf = null;
    }
}
