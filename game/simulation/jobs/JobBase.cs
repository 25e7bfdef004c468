using System.Numerics;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// One stretch of a visit, driving a car or a customer: created with its mover and a finish callback, started
/// once, updated once per step while current, and it calls the callback itself when done (the callback starts
/// the next task at once). A task is never reused; its concrete class tells the mover what has just finished.
/// </summary>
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

    public abstract void OnStart();

    public abstract void OnUpdate();

    /// <summary>The task's final effects, then the finish callback.</summary>
    public abstract void OnFinish();

    /// <summary>A quarter of the task's time done at once; the task's own end check catches any overshoot.</summary>
    public virtual void BoostJobTime() => _jobTimer += _totalJobTime * 0.25f;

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
