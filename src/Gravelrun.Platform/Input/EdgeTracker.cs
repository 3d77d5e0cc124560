namespace Gravelrun.Platform.Input;

/// <summary>
/// Held state and went-down / went-up edges of a set of buttons, per frame and per physics step.
/// A press that came and went between two reports is held for one frame: down in that frame, up in the next, so
/// code that checks "down, else up" still sees both. A tap that arrives while the last one is still being
/// reported waits its turn rather than being dropped.
/// </summary>
internal sealed class EdgeTracker
{
    readonly bool[] _held, _owedUp, _down, _up;
    const byte MaxQueuedTaps = 2;
    readonly byte[] _queued;
    // Edges gathered since the previous physics step, and the ones the running step reads.
    readonly bool[] _pendingDown, _pendingUp, _stepDown, _stepUp;
    bool _anyPending, _anyInStep;

    public EdgeTracker(int count)
    {
        _held = new bool[count]; _owedUp = new bool[count]; _down = new bool[count]; _up = new bool[count];
        _queued = new byte[count];
        _pendingDown = new bool[count]; _pendingUp = new bool[count];
        _stepDown = new bool[count]; _stepUp = new bool[count];
    }

    public bool Held(int i) => _held[i];
    public bool Down(int i, bool inStep) => inStep ? _stepDown[i] : _down[i];
    public bool Up(int i, bool inStep) => inStep ? _stepUp[i] : _up[i];

    /// <summary>Takes one report: the button's state now and whether it went down and up since the last report.</summary>
    public void Advance(int i, bool heldNow, bool tapped)
    {
        bool down = false, up = false;
        if (_held[i])
        {
            if (_owedUp[i] || !heldNow) { up = true; _held[i] = false; _owedUp[i] = false; }
            // Let go and pressed again in one report: the release shows now, the new press next frame.
            if (tapped && _queued[i] < MaxQueuedTaps) _queued[i]++;
        }
        else if (heldNow || tapped || _queued[i] > 0)
        {
            down = true;
            _held[i] = true;
            _owedUp[i] = !heldNow;
            if (!heldNow && !tapped) _queued[i]--;
        }
        _down[i] = down;
        _up[i] = up;
        if (down) { _pendingDown[i] = true; _anyPending = true; }
        if (up) { _pendingUp[i] = true; _anyPending = true; }
    }

    /// <summary>A physics step starts: it sees what happened since the previous one; a frame's later steps see nothing.</summary>
    public void BeginStep()
    {
        if (!_anyPending)
        {
            if (_anyInStep) { Array.Clear(_stepDown); Array.Clear(_stepUp); _anyInStep = false; }
            return;
        }
        Array.Copy(_pendingDown, _stepDown, _stepDown.Length);
        Array.Copy(_pendingUp, _stepUp, _stepUp.Length);
        Array.Clear(_pendingDown);
        Array.Clear(_pendingUp);
        _anyPending = false;
        _anyInStep = true;
    }
}
