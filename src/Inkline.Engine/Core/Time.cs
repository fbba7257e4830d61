namespace Inkline.Engine;

/// <summary>
/// The fixed clock. A frame is exactly 1/60 s of game time whatever the display does; physics steps are
/// 1/50 s, as many per frame as the accumulated time holds. Game time runs from start and is not reset
/// by scene loads.
/// </summary>
public sealed class Time
{
    public const float FrameRate = 60f;
    public const float PhysicsRate = 50f;

    public float deltaTime => 1f / FrameRate;
    public float fixedDeltaTime => 1f / PhysicsRate;
    /// <summary>Game time at the start of this frame, in seconds since the runtime started.</summary>
    public float time { get; private set; }
    public double timeAsDouble { get; private set; }
    /// <summary>Frames begun since start.</summary>
    public long frameCount { get; private set; }
    /// <summary>Game time since the current scene was loaded.</summary>
    public float timeSinceLevelLoad { get; private set; }
    public long physicsSteps { get; private set; }

    long sceneStartFrame;
    long physicsTicksDue;

    internal void BeginFrame()
    {
        frameCount++;
        Tell();
    }

    internal void MarkSceneStart()
    {
        sceneStartFrame = frameCount;
        Tell();
    }

    // The times follow from the frame counts alone; they are read many times a frame, so worked out once.
    void Tell()
    {
        timeAsDouble = frameCount / (double)FrameRate;
        time = (float)timeAsDouble;
        timeSinceLevelLoad = (float)((frameCount - sceneStartFrame) / (double)FrameRate);
    }

    /// <summary>Physics steps to run this frame: 50 per 60 frames, spread evenly and without drift.</summary>
    internal int PhysicsStepsThisFrame()
    {
        // Integer arithmetic keeps the 50:60 ratio exact over any number of frames.
        long due = frameCount * (long)PhysicsRate / (long)FrameRate;
        int steps = (int)(due - physicsTicksDue);
        physicsTicksDue = due;
        physicsSteps += steps;
        return steps;
    }
}
