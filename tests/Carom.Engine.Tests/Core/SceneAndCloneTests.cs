/*
 * Covers cloning of object trees, component search, and loading and unloading of scenes. Scenes
 * are registered under a path with a builder that fills them, and LoadScene returns an operation
 * whose result appears once a later frame has run. The small behaviours inside the class either
 * hold references for the cloner to remap or act and log at a known frame. Most load tests
 * therefore follow the same path: register, ask, step frames, then inspect the operation and the
 * scene.
 */
using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class SceneAndCloneTests : RuntimeTest
{
    /// <summary>
    /// One field for each kind of reference the cloner must handle: object, transform, component,
    /// list and plain value.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public SceneObject? Inner;
        public Transform? InnerTransform;
        public Holder? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Parts = new();
        public float Value;
    }

    [Fact]
    public void Clone_RemapsInnerReferences_AndKeepsOuterOnes()
    {
        var outside = new SceneObject("Outside", Scene);
        // Built without a scene, so the template is never active in a hierarchy, while its clone
        // is.
        var template = new SceneObject("T");
        var a = new SceneObject("A", template.Transform);
        var b = new SceneObject("B", template.Transform);
        var ha = a.AddComponent(new Holder { Value = 3 });
        var hb = b.AddComponent<Holder>();
        ha.Inner = b; ha.InnerTransform = b.Transform; ha.Sibling = hb; ha.Outside = outside;
        // The list mixes an inner and an outer object, so its elements must be remapped one by one
        // and not all alike.
        ha.Parts.Add(a); ha.Parts.Add(outside);
        a.Transform.LocalPosition = new Vector3(1, 2, 3);

        // References that point inside the template must lead to the matching object in the clone;
        // those that point outside must stay as they are. A clone still holding b would change the
        // template whenever it was used.
        var clone = Rt.Instantiate(template);
        var ca = clone.Transform.Find("A")!.SceneObject;
        var cb = clone.Transform.Find("B")!.SceneObject;
        var cha = ca.GetComponent<Holder>()!;

        Assert.NotSame(ha, cha);
        Assert.Same(cb, cha.Inner);
        Assert.Same(cb.Transform, cha.InnerTransform);
        Assert.Same(cb.GetComponent<Holder>(), cha.Sibling);
        Assert.Same(outside, cha.Outside);
        Assert.Equal(new[] { ca, outside }, cha.Parts);
        // The list itself must be new as well, or adding to the clone's Parts would alter the
        // template's.
        Assert.NotSame(ha.Parts, cha.Parts);
        Assert.Equal(3, cha.Value);
        Assert.Equal(new Vector3(1, 2, 3), ca.Transform.LocalPosition);
        Assert.True(ca.ActiveInHierarchy);
        Assert.False(a.ActiveInHierarchy); // the template stays detached
    }

    [Fact]
    public void Search_IsDepthFirstInChildOrder_AndSkipsInactive()
    {
        var root = new SceneObject("Root", Scene);
        var a = new SceneObject("A", root.Transform);
        var a1 = new SceneObject("A1", a.Transform);
        var b = new SceneObject("B", root.Transform);
        var p1 = a1.AddComponent(new Probe { Tag = "a1" });
        var p2 = b.AddComponent(new Probe { Tag = "b" });

        // A1 lies deeper than B but under the first child, so depth-first order reaches it first;
        // a search level by level would return p2.
        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { p1, p2 }, root.GetComponentsInChildren<Probe>());

        a.SetActive(false);
        Assert.Same(p2, root.GetComponentInChildren<Probe>());
        Assert.Same(p1, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(new[] { p2 }, root.GetComponentsInChildren<Probe>());
        // A1 itself was not switched off, but its parent was, so the search finds nothing active.
        // The next line shows that the search starts at the object itself.
        Assert.Null(a1.GetComponentInParent<Probe>());
        Assert.Same(p2, b.GetComponentInParent<Probe>());
    }

    sealed class LoadOnFrame : Behaviour
    {
        public int Frame;
        public string Path = "";
        public SceneOperation? Op;
        protected override void Update()
        {
            // Asks for the load from inside a frame's Update, so the test can tell that the load
            // does not finish within that same frame.
            if (Time.FrameCount == Frame) Op = Runtime.Current.Scenes.LoadScene(Path, LoadSceneMode.Additive);
        }
    }

    sealed class StartLog : Behaviour
    {
        public List<string>? Log;
        protected override void Start() => Log!.Add($"start {Time.FrameCount}");
    }

    /// <summary>A windowed runtime starts a loaded scene's behaviours in the load's own frame (under
    /// whatever covered the view), a headless one on the next; either way after the announcement.</summary>
    [Theory]
    [InlineData(true, "loaded 2,start 3")]
    [InlineData(false, "loaded 2,start 2")]
    public void LoadedScene_StartsAfterItsAnnouncement(bool headless, string expected)
    {
        // Creating a second runtime makes it the current one on this thread, which is why the
        // finally block makes Rt current again after shutting this one down.
        var rt = new Runtime(new RuntimeOptions { Headless = headless, StoragePath = Path.GetTempPath() });
        try
        {
            var log = new List<string>();
            rt.Scenes.Register("Scenes/Levels/One", s => new SceneObject("LevelRoot", s).AddComponent(new StartLog { Log = log }));
            rt.Scenes.SceneLoaded += (_, _) => log.Add($"loaded {rt.Clock.FrameCount}");
            // Frame 1 passes before the load is asked for, so the load completes in frame 2. The
            // start is logged as 3 when headless and 2 when windowed.
            rt.Frame(1f / 60f);
            rt.Scenes.LoadScene("Scenes/Levels/One", LoadSceneMode.Additive);
            rt.Frame(1f / 60f);
            rt.Frame(1f / 60f);
            Assert.Equal(expected, string.Join(",", log));
        }
        finally
        {
            rt.Shutdown();
            Rt.MakeCurrent();
        }
    }

    [Fact]
    public void AdditiveLoad_IsAnnouncedOnALaterFrame_AndUnloadCompletesInTheBackground()
    {
        var announced = new List<(string path, int frame)>();
        Rt.Scenes.SceneLoaded += (s, _) => announced.Add((s.Path, Time.FrameCount));
        Rt.Scenes.Register("Scenes/Levels/One", s => new SceneObject("LevelRoot", s));
        var loader = new SceneObject("Loader", Scene).AddComponent(new LoadOnFrame { Frame = 2, Path = "Scenes/Levels/One" });
        // The loader asks during frame 2. After that frame the operation is still open, and frame
        // 3 completes and announces it.
        Frames(2);
        var op = loader.Op!;
        Assert.False(op.IsDone);
        Assert.Empty(announced);
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { ("Scenes/Levels/One", 3) }, announced);
        var level = op.Scene!;
        Assert.Equal("LevelRoot", level.GetRootObjects()[0].Name);
        var root = level.GetRootObjects()[0];

        // The unload does not block: a load asked for in the same breath goes ahead.
        var unload = Rt.Scenes.UnloadSceneAsync(level);
        // The same path is asked for again while its old scene is still unloading. Both finish in
        // the next frame, and the old root exists until then.
        var next = Rt.Scenes.LoadScene("Scenes/Levels/One", LoadSceneMode.Additive);
        Assert.True(root.Exists());
        Assert.False(unload.IsDone);
        Frames(1);
        Assert.True(next.IsDone);
        Assert.True(unload.IsDone);
        Assert.False(root.Exists());
        Assert.DoesNotContain(level, Rt.Scenes.Loaded);
    }

    [Fact]
    public void SingleLoad_TearsDownOtherScenes_ButKeepsObjectsMarkedToStay()
    {
        var kept = new SceneObject("Kept", Scene);
        var gone = new SceneObject("Gone", Scene);
        // Marked before the load: kept leaves with neither its scene nor its active state lost,
        // while gone is destroyed along with the scene.
        Rt.DontDestroyOnLoad(kept);
        Rt.Scenes.Register("Next", s => new SceneObject("NextRoot", s));
        // Without a mode argument the load replaces the scenes already there, and the new one
        // becomes the active scene.
        Rt.Scenes.LoadScene("Next");
        Frames(1);
        Assert.True(kept.Exists());
        Assert.True(kept.ActiveInHierarchy);
        Assert.False(gone.Exists());
        Assert.Equal("Next", Rt.Scenes.ActiveScene.Path);
    }

    [Fact]
    public void UnknownScene_FailsWithAMessage_AndBuildsNothing()
    {
        string? failure = null;
        Rt.Scenes.LoadFailed += (path, msg) => failure = $"{path}: {msg}";
        var op = Rt.Scenes.LoadScene("Nope", LoadSceneMode.Additive);
        Frames(2);
        // A failed load also ends as done, so IsDone alone does not mean success: callers must
        // check Scene for null or listen to LoadFailed.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal("Nope: no scene named \"Nope\"", failure);
    }
}
