/*
 * Supplies the pieces for testing instance managers: a component that can be pooled, managers that
 * record their hooks, and a fixture that builds pools and managers in the right order. Tokens and
 * manager write to the same journal, so a test can check how their hooks interleave. A test
 * usually calls Tokens for an initialised pool and hands it to Manager.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Instances;

/// <summary>A managed instance that notes its hooks as "token N created" and "token N destroyed".</summary>
sealed class Token : Component, InstanceManager<Token>.IInstance
{
    /// <summary>
    /// Created once in the constructor and holding its own token. A LinkedListNode can be in one
    /// list at a time, so it must leave one list before it joins another, and two tokens must not
    /// share a node.
    /// </summary>
    [NonSerialized] readonly LinkedListNode<Token> _node;
    public int Serial;
    public Journal? Journal;
    /// <summary>
    /// Keeps what the manager hands over through the set-only property, so a test can destroy the
    /// token by that route.
    /// </summary>
    [NonSerialized] public IObjectDestroyer<Token>? Destroyer;
    [NonSerialized] public Action? WhenDestroyed;

    public Token() => _node = new LinkedListNode<Token>(this);

    public LinkedListNode<Token> _pInstanceListNode => _node;

    public IObjectDestroyer<Token>? _pInstanceDestroyer { set => Destroyer = value; }

    public void OnInstanceCreated() => Journal?.Add($"token {Serial} created");

    public void OnDestroyInstance()
    {
        Journal?.Add($"token {Serial} destroyed");
        // Runs after the journal line, so whatever the callback records comes after "destroyed".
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
        // Written before the base call, which still has to run because it does the actual state
        // change; the same goes for the free hook.
        Journal?.Add($"allocated {inst.Serial}");
        base.OnSetInstanceStateAllocated(inst);
    }

    protected override void OnSetInstanceStateFree(Token inst)
    {
        Journal?.Add($"free {inst.Serial}");
        base.OnSetInstanceStateFree(inst);
    }
}

/// <summary>
/// Passes itself as the second type argument, so the generic base can refer to the concrete manager
/// type.
/// </summary>
sealed class SingleTokenManager : InstanceManager<Token, SingleTokenManager>;

/// <summary>The framework's host with builders for pools of tokens and their managers.</summary>
sealed class InstanceFixture : FrameworkFixture
{
    /// <summary>An initialised pool of <paramref name="count"/> tokens numbered 0 up, all writing to the journal.</summary>
    public PrefabPool Tokens(int count, PrefabPool.EInstantiateFailedPolicy policy = PrefabPool.EInstantiateFailedPolicy.FAIL, string name = "Pool")
    {
        var template = new SceneObject("Token");
        // The journal is set on the template so that the copies the pool makes from it carry it
        // too.
        template.AddComponent<Token>().Journal = Journal;
        template.SetActive(false);
        var pool = new SceneObject(name).AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = template, _count = count }];
        pool._onInstantiateFailed = policy;
        pool.Initialize();
        // Numbers are given after Initialize, in the order of the pool's instances. Until then
        // every token has Serial 0, and a journal line written during Initialize would say so.
        for (int i = 0; i < count; i++) pool._instances![i].GetComponent<Token>()!.Serial = i;
        return pool;
    }

    /// <summary>A manager over the pool, set up before its creation hook runs.</summary>
    public T Manager<T>(PrefabPool? pool, EInitializeType initType = EInitializeType.AWAKE, string name = "Manager") where T : InstanceManager<Token>, new()
    {
        var holder = new SceneObject(name);
        // An inactive holder delays the creation hook until the fields below are set; the pool may
        // be null, which is passed on as it is.
        holder.SetActive(false);
        var manager = holder.AddComponent<T>();
        manager._prefabPool = pool;
        manager._initType = initType;
        if (manager is TokenManager tm) tm.Journal = Journal;
        // Wakes the manager, so with AWAKE it initialises here and the journal already has to be
        // attached to catch those lines.
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Keeps the order of the sequence, so a test can compare the order of a list and not just its
    /// members.
    /// </summary>
    public static int[] Serials(IEnumerable<Token> tokens) => tokens.Select(t => t.Serial).ToArray();
}
