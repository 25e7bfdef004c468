using System.Numerics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// One stretch of a visit, driving a car or a customer: created with its mover and a finish callback, started by
/// the mover, updated once per step while current, and it calls the callback itself when done (the callback starts
/// the next task at once). Its concrete class tells the mover what has just finished.
/// </summary>
/// <remarks>
/// A mover keeps one task of each kind and starts it again on its next visit, so a visit allocates nothing. Each
/// start is a run: <see cref="Start"/> clears what the last run left, and the task acts only while it runs. The
/// finish callback runs once a run, however often <see cref="OnFinish"/> is called, and a reference kept past
/// the finish does nothing (no update, boost or second finish) until the mover starts the task again;
/// <see cref="_pRuns"/> tells a later run from the one the reference was taken in.
/// </remarks>
public abstract class JobBase
{
    public const string DEBUG_LOG_PREFIX = "[JobBase] ";

    protected AreaBase? _currentArea;
    protected Car? _car;
    protected Character? _character;
    protected float _totalJobTime;
    protected int _nodeIndex;
    protected bool _isJobComplete;
    protected float _jobTimer;
    protected Action? _OnFinish;
    bool _isRunning;
    int _runs;

    protected JobBase(Car car, Action onFinish)
    {
        _car = car;
        _OnFinish = onFinish;
    }

    protected JobBase(Character character, Action onFinish)
    {
        _character = character;
        _OnFinish = onFinish;
    }

    public AreaBase? _pCurrentArea => _currentArea;
    public float _pTotalJobTime => _totalJobTime;
    public float _pJobTimer => _jobTimer;
    public int _pNodeIndex => _nodeIndex;

    /// <summary>Between its start and its finish.</summary>
    public bool _pIsRunning => _isRunning;

    /// <summary>How often the task has been started.</summary>
    public int _pRuns => _runs;

    /// <summary>A new run for the mover: the last run's state cleared, then the task's own start.</summary>
    public void Start()
    {
        _currentArea = null;
        _totalJobTime = 0f;
        _nodeIndex = 0;
        _isJobComplete = false;
        _jobTimer = 0f;
        ClearRun();
        _isRunning = true;
        _runs++;
        OnStart();
    }

    /// <summary>One step of the run; nothing once it has finished.</summary>
    public void Update()
    {
        if (_isRunning) OnUpdate();
    }

    /// <summary>The run's final effects, then the finish callback; once a run.</summary>
    public void OnFinish()
    {
        if (!_isRunning) return;
        _isRunning = false;
        OnFinished();
        _OnFinish?.Invoke();
    }

    protected abstract void OnStart();

    protected abstract void OnUpdate();

    /// <summary>The task's final effects, before the finish callback.</summary>
    protected virtual void OnFinished() { }

    /// <summary>Clears the task's own fields for a new run, to what a new task holds.</summary>
    protected virtual void ClearRun() { }

    /// <summary>A quarter of the task's time done at once; the task's own end check catches any overshoot.</summary>
    public virtual void BoostJobTime()
    {
        if (_isRunning) _jobTimer += _totalJobTime * 0.25f;
    }

    /// <summary>Whether a car, customer or area is there: destroyed car or customer counts as missing.</summary>
    protected static bool Exists(EngineObject? o) => EngineObject.Alive(o);

    /// <summary>Standing on a queue destination: a straight move lands on it exactly.</summary>
    protected static bool IsAt(Moveable mover, Vector3 destination) =>
        Vector3.DistanceSquared(mover.Transform.Position, destination) < AreaQueueBase.AT_NODE_SQR_DISTANCE;

    /// <summary>
    /// A queue step: straight toward the destination at the mover's base speed (as far as the mover may go),
    /// turning about the up axis only (the x and z parts of the rotation are kept).
    /// </summary>
    protected static void MoveStraightToward(Moveable mover, Vector3 destination)
    {
        var t = mover.Transform;
        float smoothDt = Time.SmoothDeltaTime;
        var from = t.Position;
        var target = Mathf.MoveTowards(from, destination, mover._pSpeed * smoothDt);
        var step = target - from;
        float length = step.Length();
        float allowed = length > 0f ? mover.Allowed(step / length, length) : 0f;
        // A whole step lands exactly on the destination, as the queue's arrival test wants.
        var position = allowed < length ? from + step * (allowed / length) : target;
        t.Position = position;
        var towards = destination - position;
        if (towards == Vector3.Zero) return;
        var rotation = t.Rotation;
        var wanted = Quat.LookRotation(towards, Vector3.UnitY);
        wanted.X = rotation.X;
        wanted.Z = rotation.Z;
        var turned = Quat.Slerp(rotation, wanted, mover._pTurnSpeed * smoothDt);
        if (mover.MayTurnTo(turned)) t.Rotation = turned;
    }

    /// <summary>
    /// The reward of an area's level as money earned in play. A level beyond the table (a save from a build with
    /// more levels) is paid at the top level. The stars owned raise every reward.
    /// </summary>
    protected static void PayReward(AreaBase area, double[]? rewards)
    {
        if (rewards is not { Length: > 0 } || CurrencyController._pInstance is not { } currency) return;
        double reward = rewards[Math.Clamp(area._pLevel, 0, rewards.Length - 1)] * Franchise._pRewardMultiplier;
        double before = currency._pMoney;
        currency.AddMoney(reward, EMoneyAddedAction.IN_GAME_EARNINGS);
        StationStats.MoneyEarnedInPlay(reward);
        StationEvents.OnPaid(area, currency._pMoney - before);
    }
}
