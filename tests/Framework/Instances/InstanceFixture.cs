using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Instances;

/// <summary>Lines written by managers and their instances, shared by every copy of a template.</summary>
sealed class Journal
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);
}

/// <summary>A managed instance that notes its hooks as "token N created" and "token N destroyed".</summary>
sealed class Token : Component, InstanceManager<Token>.IInstance
{
    [NonSerialized] readonly LinkedListNode<Token> _node;
    public int Serial;
    public Journal? Journal;
    [NonSerialized] public IObjectDestroyer<Token>? Destroyer;
    [NonSerialized] public Action? WhenDestroyed;

    public Token() => _node = new LinkedListNode<Token>(this);

    public LinkedListNode<Token> _pInstanceListNode => _node;

    public IObjectDestroyer<Token>? _pInstanceDestroyer { set => Destroyer = value; }

    public void OnInstanceCreated() => Journal?.Add($"token {Serial} created");

    public void OnDestroyInstance()
    {
        Journal?.Add($"token {Serial} destroyed");
        WhenDestroyed?.Invoke();
    }
}

/// <summary>Notes the manager's own hooks beside the tokens'.</summary>
sealed class TokenManager : InstanceManager<Token>
{
    public Journal? Journal;

    protected override void OnInitializeManager() => Journal?.Add("initialising");
    protected override void OnManagerInitialized() => Journal?.Add("initialised");
    protected override void OnInstanceCreated(Token inst) => Journal?.Add($"manager saw {inst.Serial} created");
    protected override void OnDestroyInstance(Token inst) => Journal?.Add($"manager saw {inst.Serial} destroyed");

    protected override void OnSetInstanceStateAllocated(Token inst)
    {
        Journal?.Add($"allocated {inst.Serial}");
        base.OnSetInstanceStateAllocated(inst);
    }

    protected override void OnSetInstanceStateFree(Token inst)
    {
        Journal?.Add($"free {inst.Serial}");
        base.OnSetInstanceStateFree(inst);
    }
}

sealed class SingleTokenManager : InstanceManager<Token, SingleTokenManager>;

/// <summary>A headless host with the framework installed and a log capture, and builders for pools of tokens.</summary>
sealed class InstanceFixture : IDisposable
{
    public InstanceFixture()
    {
        FrameworkServices.Install();
        Host = new HeadlessHost(1f / 60f);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public Journal Journal { get; } = new();

    /// <summary>An initialised pool of <paramref name="count"/> tokens numbered 0 up, all writing to the journal.</summary>
    public PrefabPool Tokens(int count, PrefabPool.EInstantiateFailedPolicy policy = PrefabPool.EInstantiateFailedPolicy.FAIL, string name = "Pool")
    {
        var template = new SceneObject("Token");
        template.AddComponent<Token>().Journal = Journal;
        template.SetActive(false);
        var pool = new SceneObject(name).AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = template, _count = count }];
        pool._onInstantiateFailed = policy;
        pool.Initialize();
        for (int i = 0; i < count; i++) pool._instances![i].GetComponent<Token>()!.Serial = i;
        return pool;
    }

    /// <summary>A manager over the pool, set up before its creation hook runs.</summary>
    public T Manager<T>(PrefabPool? pool, EInitializeType initType = EInitializeType.AWAKE, string name = "Manager") where T : InstanceManager<Token>, new()
    {
        var holder = new SceneObject(name);
        holder.SetActive(false);
        var manager = holder.AddComponent<T>();
        manager._prefabPool = pool;
        manager._initType = initType;
        if (manager is TokenManager tm) tm.Journal = Journal;
        holder.SetActive(true);
        return manager;
    }

    public static int[] Serials(IEnumerable<Token> tokens) => tokens.Select(t => t.Serial).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
