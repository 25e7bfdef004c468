using System.Collections;

namespace Forecourt.Engine;

/// <summary>
/// A running routine owned by a component. Yield null for the next step (the next frame, when a frame is one step), a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, an <see cref="IYieldInstruction"/>,
/// another routine (run nested, to its end) or another <see cref="Coroutine"/> (waited for).
/// </summary>
public sealed class Coroutine
{
    enum Wait { None, NextStep, ScaledTime, RealTime, EndOfFrame, Instruction, Other }

    readonly Stack<IEnumerator> _stack = new();
    Wait _wait;
    int _resumeStep;
    double _resumeTime;
    IYieldInstruction? _instruction;
    Coroutine? _other;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == Wait.EndOfFrame;

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
    }

    internal bool ReadyInFramePhase() => _wait switch
    {
        Wait.None => true,
        Wait.NextStep => Time.StepCount >= _resumeStep,
        Wait.ScaledTime => Time.ElapsedPrecise >= _resumeTime,
        Wait.RealTime => Time.RealtimePrecise >= _resumeTime,
        Wait.Instruction => !_instruction!.KeepWaiting,
        Wait.Other => _other!.IsDone,
        _ => false,
    };

    /// <summary>Advances until the routine yields something to wait on, or ends.</summary>
    internal void Advance()
    {
        _wait = Wait.None;
        _instruction = null;
        _other = null;
        while (!IsDone)
        {
            if (_stack.Count == 0)
            {
                Finish();
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (e is not HookException)
            {
                Finish();
                HookFailures.Report(Owner, "Coroutine", e);
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = Wait.NextStep;
                    _resumeStep = Time.StepCount + 1;
                    return;
                case WaitForSeconds w:
                    _wait = Wait.ScaledTime;
                    _resumeTime = Time.ElapsedPrecise + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _wait = Wait.RealTime;
                    _resumeTime = Time.RealtimePrecise + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    _wait = Wait.EndOfFrame;
                    return;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting) continue;
                    _wait = Wait.Instruction;
                    _instruction = instruction;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    _wait = Wait.Other;
                    _other = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Any other value just waits a step.
                    _wait = Wait.NextStep;
                    _resumeStep = Time.StepCount + 1;
                    return;
            }
        }
    }

    void Finish()
    {
        IsDone = true;
        _stack.Clear();
    }
}
