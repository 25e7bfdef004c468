using System.Numerics;

namespace Forecourt.Engine;

/// <summary>The primary pointer as the UI sees it in one frame: screen pixels, origin bottom-left, y up.</summary>
public readonly record struct UiPointerState(Vector2 Position, bool Pressed, bool Held, bool Released);

/// <summary>
/// Where the UI event system and the immediate-mode GUI read the primary pointer. <see cref="Source"/> is the
/// seam to the input service (the backend or a test sets it); without a source there is no pointer.
/// The source is asked once per frame, on first use in that frame, so every UI reader of a frame sees the
/// same state and a source that counts its queries sees one query per frame. A press or release is the
/// frame's first step's alone: the later steps of a long frame see the pointer where it is and held or not.
/// </summary>
public static class UiPointer
{
    static UiPointerState _current;
    static int _sampledFrame = -1;

    public static Func<UiPointerState>? Source { get; set; }

    public static UiPointerState Current
    {
        get
        {
            if (_sampledFrame != Time.FrameCount)
            {
                _sampledFrame = Time.FrameCount;
                _current = Source?.Invoke() ?? default;
            }
            return Time.IsFirstStepOfFrame ? _current : _current with { Pressed = false, Released = false };
        }
    }

    internal static void Reset()
    {
        Source = null;
        _current = default;
        _sampledFrame = -1;
    }
}
