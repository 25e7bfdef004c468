using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The customer picks the till with the shortest queue whose back is free (asking again each frame until there
/// is one), queues, and at the head pays for the till level's service time, or at once with a tap banked on that
/// till. The till's reward for its level is the money of the visit.
/// </summary>
public sealed class JobPay : JobBase
{
    AreaPay? _areaPay;
    bool _isReachedBackOfQueue;
    bool _isFastTrackingPayment;
    Vector3 _destination;

    public JobPay(Character character, Action onFinish) : base(character, onFinish) { }

    public AreaPay? _pAreaPay => _areaPay;

    protected override void ClearRun()
    {
        _areaPay = null;
        _isReachedBackOfQueue = false;
        _isFastTrackingPayment = false;
        _destination = default;
    }

    protected override void OnStart() { }

    protected override void OnUpdate()
    {
        if (!Exists(_character)) return;
        var customer = _character!;
        var controller = GameController._pInstance;
        if (_areaPay is null)
        {
            if (controller?.GetPayArea() is not AreaPay till || !till._pIsLastWaitNodeFree) return;
            _areaPay = till;
            customer._pCurrentArea = till;
            _nodeIndex = till.JoinAtBack();
            _destination = till.NodePosition(_nodeIndex, customer.Transform.Position.Y);
        }

        var pay = _areaPay;
        _totalJobTime = GlobalDataManager.GetJobTimeForArea(pay);
        if (IsAt(customer, _destination))
        {
            if (_nodeIndex == pay._pQueueNodes.Length - 1 && !_isReachedBackOfQueue)
            {
                pay._pCharactersInArea++;
                _isReachedBackOfQueue = true;
            }
            if (pay.TryStepForward(ref _nodeIndex)) _destination = pay.NodePosition(_nodeIndex, customer.Transform.Position.Y);
        }
        // The walking boost does not hurry the queue.
        MoveStraightToward(customer, _destination);
        if (_nodeIndex != 0 || !IsAt(customer, _destination)) return;

        customer._pPopup?.ShowPopup();
        customer._pPopup?.UpdateProgressBar(_jobTimer, _totalJobTime);
        _isFastTrackingPayment = controller is not null && controller.HasTapsForArea(pay);
        _jobTimer += Time.DeltaTime;
        if (_isFastTrackingPayment || _jobTimer >= _totalJobTime)
        {
            pay.FreeUsedWaitNode(0);
            _jobTimer = 0f;
            _isJobComplete = true;
            pay._pCharactersInArea--;
            OnFinish();
        }
    }

    protected override void OnFinished()
    {
        if (Exists(_character))
        {
            _character!._pPopup?.HidePopup();
            _character.MakeComment();
        }
        if (_areaPay is not null)
        {
            PayReward(_areaPay, GlobalDataManager._pUpgradeData?._pPayRewardLevels);
            StationStats.CustomerPaid();
            StationEvents.OnCustomerPaid(_areaPay);
        }
    }
}
