namespace Gravelrun.Platform.Core;

/// <summary>The per-callback lists the frame walks, plus the queue of behaviours waiting for their start call.</summary>
public sealed class BehaviourLoop
{
    readonly Engine _engine;
    public readonly CallbackList Frame = new(0);
    public readonly CallbackList LateFrame = new(1);
    public readonly CallbackList PhysicsStep = new(2);
    public readonly CallbackList Gui = new(3);
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _starting = new();

    internal BehaviourLoop(Engine engine) { _engine = engine; }

    internal void Register(Behaviour b)
    {
        if (!b.Started)
        {
            if (!b.InStartQueue) { b.InStartQueue = true; _startQueue.Add(b); }
            return; // joins the lists after its start call
        }
        Join(b);
    }

    void Join(Behaviour b)
    {
        var o = b.Overrides;
        if ((o & Callbacks.Frame) != 0) Frame.Add(b);
        if ((o & Callbacks.LateFrame) != 0) LateFrame.Add(b);
        if ((o & Callbacks.PhysicsStep) != 0) PhysicsStep.Add(b);
        if ((o & Callbacks.Gui) != 0) Gui.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Started) return; // still queued; the queue skips it while it is not live
        var o = b.Overrides;
        if ((o & Callbacks.Frame) != 0) Frame.Remove(b);
        if ((o & Callbacks.LateFrame) != 0) LateFrame.Remove(b);
        if ((o & Callbacks.PhysicsStep) != 0) PhysicsStep.Remove(b);
        if ((o & Callbacks.Gui) != 0) Gui.Remove(b);
    }

    public bool HasPendingStarts => _startQueue.Count > 0;

    /// <summary>Runs start calls for every live behaviour that has not started, including ones created by those calls.</summary>
    internal void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            _starting.Clear();
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _starting)
            {
                b.InStartQueue = false;
                if (!b.IsLive || b.Started) continue; // dormant ones re-queue when they come back
                b.Started = true;
                if ((b.Overrides & Callbacks.Start) != 0) _engine.Safely(b, static x => ((Behaviour)x).OnStart());
                if (b.IsLive) Join(b);
            }
        }
        _starting.Clear();
    }

    internal void Run(CallbackList list, Action<Behaviour> call)
    {
        list.BeginIteration();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b == null || !b.IsLive) continue;
                try { call(b); }
                catch (Exception e) { _engine.ReportException(b, e); }
            }
        }
        finally { list.EndIteration(); }
    }
}
