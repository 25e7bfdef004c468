using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Layers: other screens shown and exited together with this one, in the same flow.</summary>
public partial class ScreenBase
{
    List<ScreenBase>? _layers;

    public IReadOnlyList<ScreenBase> _pLayers => (IReadOnlyList<ScreenBase>?)_layers ?? [];

    /// <summary>Adds a layer (once); on a showing screen a layer that is not showing is shown at once in the same flow.</summary>
    public void AddLayer(ScreenBase? layer)
    {
        if (!Alive(layer)) return;
        _layers ??= new List<ScreenBase>();
        if (!_layers.Contains(layer!)) _layers.Add(layer!);
        if (_isShowing && !layer!._isShowing) layer.ShowScreen(_screenFlow, false, null);
    }

    /// <summary>Removes a layer; one that is showing with this screen exits.</summary>
    public void RemoveLayer(ScreenBase? layer)
    {
        if (!Alive(layer) || _layers is null || !_layers.Contains(layer!)) return;
        if (_isShowing && layer!._isShowing) layer.ExitScreen(false, false);
        _layers.Remove(layer!);
    }

    public void RemoveAllLayers()
    {
        if (_layers is null) return;
        if (_isShowing)
            for (int i = 0; i < _layers.Count; i++)
                if (Alive(_layers[i]) && _layers[i]._isShowing) _layers[i].ExitScreen(false, false);
        _layers.Clear();
    }

    public void SetLayers(ScreenBase?[]? layers)
    {
        RemoveAllLayers();
        if (layers is null) return;
        foreach (var layer in layers) AddLayer(layer);
    }

    /// <summary>Runs the action on this screen (when asked, without the filter) and on each live layer the filter accepts.</summary>
    public void ForEachLayer(bool includeSelf, Action<ScreenBase>? action, Predicate<ScreenBase>? layerMatch = null)
    {
        if (action is null) return;
        if (includeSelf) action(this);
        if (_layers is null) return;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (Alive(layer) && (layerMatch is null || layerMatch(layer))) action(layer);
        }
    }

    /// <summary>
    /// Starts an asynchronous action on this screen (when asked) and on each live layer the filter accepts; each
    /// action gets a "done" callback. <paramref name="onComplete"/> runs once every one has called it. Returns the
    /// counter while actions are outstanding, or null when all finished at once (and the callback has run).
    /// </summary>
    public JobCounter? ForEachLayerAsync(bool includeSelf, Action<ScreenBase, Action>? asyncAction, Action? onComplete, Predicate<ScreenBase>? layerMatch = null)
    {
        if (asyncAction is null)
        {
            onComplete?.Invoke();
            return null;
        }
        var jobs = new JobCounter(onComplete);
        ForEachLayerAsync(jobs, includeSelf, asyncAction, layerMatch);
        return jobs._pHasJobs ? jobs : null;
    }

    /// <summary>The same on a counter the caller made (and can hold before any action ends).</summary>
    internal void ForEachLayerAsync(JobCounter jobs, bool includeSelf, Action<ScreenBase, Action> asyncAction, Predicate<ScreenBase>? layerMatch)
    {
        // A guard job: actions that finish at once can't end the round before every action has begun.
        jobs.BeginJob();
        if (includeSelf) Begin(jobs, this, asyncAction);
        if (_layers is not null)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                if (Alive(layer) && (layerMatch is null || layerMatch(layer))) Begin(jobs, layer, asyncAction);
            }
        }
        jobs.EndJob();
    }

    static void Begin(JobCounter jobs, ScreenBase screen, Action<ScreenBase, Action> asyncAction)
    {
        jobs.BeginJob();
        // Each action ends its own job once, however often it calls back.
        bool done = false;
        asyncAction(screen, () =>
        {
            if (done) return;
            done = true;
            jobs.EndJob();
        });
    }

    /// <summary>This screen (when asked) or the first live layer the predicate accepts; without one, this screen (when asked) or the first layer.</summary>
    public ScreenBase? FindLayer(bool includeSelf, Predicate<ScreenBase>? pred)
    {
        if (pred is null)
        {
            if (includeSelf) return this;
            return _layers is { Count: > 0 } ? _layers[0] : null;
        }
        if (includeSelf && pred(this)) return this;
        if (_layers is null) return null;
        for (int i = 0; i < _layers.Count; i++)
            if (Alive(_layers[i]) && pred(_layers[i])) return _layers[i];
        return null;
    }
}
