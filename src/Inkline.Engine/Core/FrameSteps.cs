using System.Collections.Concurrent;
using System.Reflection;

namespace Inkline.Engine;

/// <summary>The steps every active component gets each frame, in the order the frame runs them.</summary>
internal enum FrameStep { FixedUpdate, Update, LateUpdate }

/// <summary>Which frame steps a component type has its own code for: the others are not called at all.</summary>
internal static class FrameSteps
{
    static readonly ConcurrentDictionary<Type, int> stepsOf = new();

    public static bool Has(Component c, FrameStep step)
    {
        if (c.frameSteps < 0) c.frameSteps = stepsOf.GetOrAdd(c.GetType(), Find);
        return (c.frameSteps & 1 << (int)step) != 0;
    }

    public static void Run(Component c, FrameStep step)
    {
        switch (step)
        {
            case FrameStep.FixedUpdate: c.FixedUpdate(); break;
            case FrameStep.Update: c.Update(); break;
            case FrameStep.LateUpdate: c.LateUpdate(); break;
        }
    }

    static int Find(Type type)
    {
        int mask = 0;
        foreach (var step in Enum.GetValues<FrameStep>())
        {
            var method = type.GetMethod(step.ToString(), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method?.DeclaringType != typeof(Component)) mask |= 1 << (int)step;
        }
        return mask;
    }
}
