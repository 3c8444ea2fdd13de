/*
 * Runs two runtimes side by side, first on one thread and then on two, and checks which one a
 * behaviour, a service and Runtime.Current belong to. Creating a runtime makes it current on the
 * thread that creates it, and MakeCurrent switches between them. Each test shuts down the runtimes
 * it made.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

/// <summary>Two runtimes in one process keep apart: each thread has its own current one, and a
/// behaviour lives in its scene's runtime whichever is current.</summary>
public sealed class TwoRuntimesTests
{
    sealed class Counter : Behaviour
    {
        public int Updates;
        public Runtime? SeenIn;
        protected override void Update()
        {
            Updates++;
            SeenIn = Runtime.Current;
        }
    }

    [Fact]
    public void ABehaviourAddedWhileAnotherRuntimeIsCurrent_RunsInItsOwnSceneRuntime()
    {
        var a = new Runtime();
        var b = new Runtime();
        try
        {
            var scene = a.Scenes.CreateEmpty("A");
            // With b current, the counter can only get a through the scene it is added to.
            b.MakeCurrent();
            var counter = new SceneObject("Counter", scene).AddComponent<Counter>();
            Assert.Same(a, counter.Runtime);

            b.Frame(1f / 60f);
            Assert.Equal(0, counter.Updates);
            a.Frame(1f / 60f);
            Assert.Equal(1, counter.Updates);
            // The update saw a as current although b was made current and stepped before it.
            Assert.Same(a, counter.SeenIn);

            a.SetService(new List<int> { 1 });
            Assert.NotNull(a.Service<List<int>>());
            // Services are kept per runtime: the list given to a is null when asked for in b.
            Assert.Null(b.Service<List<int>>());
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
        }
    }

    [Fact]
    public void EachThread_HasItsOwnCurrentRuntime()
    {
        var here = new Runtime();
        Runtime? there = null, seenThere = null;
        bool noneAtFirst = false;
        var thread = new Thread(() =>
        {
            // The thread only records what it sees. The asserts wait until after Join, because an
            // exception thrown on this thread would end the process and not just fail the test.
            noneAtFirst = Runtime.CurrentOrNull == null;
            there = new Runtime();
            seenThere = Runtime.Current;
            there.Shutdown();
        });
        thread.Start();
        thread.Join();
        try
        {
            Assert.True(noneAtFirst, "a new thread must not see another thread's runtime");
            Assert.Same(there, seenThere);
            Assert.Same(here, Runtime.Current);
        }
        finally { here.Shutdown(); }
    }
}
