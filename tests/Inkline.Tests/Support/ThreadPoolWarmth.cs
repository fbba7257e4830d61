using System.Runtime.CompilerServices;

namespace Inkline.Tests;

static class ThreadPoolWarmth
{
    // Many tests block a pool thread while they wait (window tests, replays in parallel); the HTTP client
    // of the probe tests needs pool threads for its answers. With a floor of ready threads a busy run
    // does not stall an answer behind the pool's slow growth.
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 32), Math.Max(io, 32));
    }
}
