using System.Diagnostics;

namespace Gravelrun.Platform.Diagnostics;

/// <summary>
/// Where the time of the last frames went: milliseconds per <see cref="FrameStage"/>, physics steps, triangles and
/// bytes allocated, kept in rings allocated once, so measuring costs a few time stamps a frame and no garbage.
/// </summary>
public sealed class FrameProfile
{
    public const int Capacity = 120;
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;
    static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    readonly float[] _ms = new float[Capacity * StageCount];
    readonly float[] _frameMs = new float[Capacity];
    readonly int[] _steps = new int[Capacity];
    readonly int[] _triangles = new int[Capacity];
    readonly long[] _bytes = new long[Capacity];
    readonly long[] _stageBytes = new long[Capacity * StageCount];
    readonly long[] _open = new long[StageCount];
    readonly long[] _openBytes = new long[StageCount];
    int _head = -1;
    long _stageStart, _frameStart, _bytesAtStart, _stageBytesStart;

    /// <summary>Frames recorded so far (at most <see cref="Capacity"/> are kept).</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame()
    {
        _head = (_head + 1) % Capacity;
        Array.Clear(_ms, _head * StageCount, StageCount);
        Array.Clear(_stageBytes, _head * StageCount, StageCount);
        _steps[_head] = 0;
        _triangles[_head] = 0;
        _frameStart = _stageStart = Stopwatch.GetTimestamp();
        _bytesAtStart = _stageBytesStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the running stage: the time since the last mark goes to <paramref name="stage"/>.</summary>
    internal void Mark(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_head >= 0)
        {
            _ms[_head * StageCount + (int)stage] += (float)((now - _stageStart) * TicksToMs);
            _stageBytes[_head * StageCount + (int)stage] += bytes - _stageBytesStart;
        }
        _stageStart = now;
        _stageBytesStart = bytes;
    }

    /// <summary>Starts timing a stage nested inside another (the wheels inside a physics step).</summary>
    public void Begin(FrameStage stage)
    {
        _open[(int)stage] = Stopwatch.GetTimestamp();
        _openBytes[(int)stage] = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a nested stage: its time and bytes are added to it and taken from the stage around it.</summary>
    public void End(FrameStage stage, FrameStage within)
    {
        if (_head < 0) return;
        float ms = (float)((Stopwatch.GetTimestamp() - _open[(int)stage]) * TicksToMs);
        _ms[_head * StageCount + (int)stage] += ms;
        _ms[_head * StageCount + (int)within] -= ms;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _openBytes[(int)stage];
        _stageBytes[_head * StageCount + (int)stage] += bytes;
        _stageBytes[_head * StageCount + (int)within] -= bytes;
    }

    internal void CountStep() { if (_head >= 0) _steps[_head]++; }

    /// <summary>The renderer's count of triangles drawn this frame.</summary>
    public void ReportTriangles(int triangles) { if (_head >= 0) _triangles[_head] = triangles; }

    internal void EndFrame()
    {
        if (_head < 0) return;
        _frameMs[_head] = (float)((Stopwatch.GetTimestamp() - _frameStart) * TicksToMs);
        _bytes[_head] = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        FrameCount++;
    }

    /// <summary>0 is the last finished frame, 1 the one before, and so on.</summary>
    int Slot(int framesAgo) => ((_head - framesAgo) % Capacity + Capacity) % Capacity;

    public float StageMs(FrameStage stage, int framesAgo = 0) => _ms[Slot(framesAgo) * StageCount + (int)stage];
    public float FrameMs(int framesAgo = 0) => _frameMs[Slot(framesAgo)];
    public int PhysicsSteps(int framesAgo = 0) => _steps[Slot(framesAgo)];
    public int Triangles(int framesAgo = 0) => _triangles[Slot(framesAgo)];
    public long BytesAllocated(int framesAgo = 0) => _bytes[Slot(framesAgo)];
    /// <summary>Bytes allocated on the engine's thread in one stage of a frame: where garbage is made.</summary>
    public long StageBytes(FrameStage stage, int framesAgo = 0) => _stageBytes[Slot(framesAgo) * StageCount + (int)stage];

    /// <summary>Mean of a stage over the last <paramref name="frames"/> recorded frames.</summary>
    public float MeanStageMs(FrameStage stage, int frames)
    {
        int n = (int)Math.Min(Math.Min(frames, Capacity), FrameCount);
        if (n <= 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < n; i++) sum += StageMs(stage, i);
        return sum / n;
    }

    public float MeanFrameMs(int frames)
    {
        int n = (int)Math.Min(Math.Min(frames, Capacity), FrameCount);
        if (n <= 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < n; i++) sum += FrameMs(i);
        return sum / n;
    }
}
