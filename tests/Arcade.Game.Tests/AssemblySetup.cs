// Tests share the engine's current world and the game's class-wide values, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Arcade.Game.Tests
{
    internal static class ThreadPoolWarmup
    {
        // The leaderboard tests host the service in this process and wait for it on the test thread; on a busy machine a
        // thread pool that grows one thread at a time left loopback requests unanswered for many seconds.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Raise()
        {
            System.Threading.ThreadPool.GetMinThreads(out int workers, out int io);
            System.Threading.ThreadPool.SetMinThreads(Math.Max(workers, 32), Math.Max(io, 32));
        }
    }
}
