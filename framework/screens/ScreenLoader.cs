using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The boot job that instantiates the screen templates through the facade, one per frame, inside one
/// registration round (so the facade orders the screens and tells them once, after the last), then shows the
/// first entry marked to show on load.
/// </summary>
public sealed class ScreenLoader : InitialisationObject
{
    public new const string LOG_TAG = "[ScreenLoader] ";

    public bool dontDestroyOnLoad = true;
    public List<ScreenLoaderInfo?> screensToLoad = new();

    [NonSerialized] int _currentScreenLoad, _numScreensToLoad;
    [NonSerialized] bool _isLoading;

    public bool _pIsLoading => _isLoading;

    protected override void Awake()
    {
        if (dontDestroyOnLoad) SceneManager.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }

    protected override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        LoadScreens();
    }

    public void LoadScreens()
    {
        _currentScreenLoad = 0;
        _numScreensToLoad = screensToLoad.Count;
        _isLoading = true;
    }

    protected override void Update()
    {
        if (!_isLoading) return;
        var facade = Facades<ScreenFacade>.Instance;
        if (!Alive(facade))
        {
            Log.Error(LOG_TAG + "Screen Facade not found!", this);
            _isLoading = false;
            _currentState = InitialisationState.FINISHED;
            return;
        }
        if (_currentScreenLoad == 0) facade!.BeginScreenRegistrationJob();
        if (_currentScreenLoad < _numScreensToLoad)
        {
            if (screensToLoad[_currentScreenLoad]?.screenBase is { } template) facade!.LoadScreenPrefab(template);
            _currentScreenLoad++;
            return;
        }
        facade!.EndScreenRegistrationJob();
        ScreenBase? first = null;
        foreach (var info in screensToLoad)
        {
            if (info?.screenBase is not { } template || !info.immediatelyShowOnLoad) continue;
            first = facade.FindScreen(template.SceneObject.Name);
            if (first is not null) break;
        }
        if (first is not null) facade.ShowScreen(first, false, true, null);
        _isLoading = false;
        _currentState = InitialisationState.FINISHED;
    }
}
