/*
 * Tests that scene files resolve template names through the registry given to their loader, and
 * that a registry builds its templates on demand and keeps them. No runtime is created here, since
 * detached objects can be built and cloned without one.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class SceneFileLoaderTests
{
    static TemplateRegistry RegistryWith(string name, string builtName)
    {
        var r = new TemplateRegistry();
        r.Register(name, () => new SceneObject(builtName));
        return r;
    }

    const string OneCrate = """{ "root": { "name": "Root", "children": [ { "template": "Crate", "name": "C" } ] } }""";

    [Fact]
    public void EachLoaderBuildsFromItsOwnRegistry()
    {
        var red = new SceneFileLoader(RegistryWith("Crate", "Red"));
        var blue = new SceneFileLoader(RegistryWith("Other", "Blue"));

        red.Check(OneCrate, "a.json");
        // Blue knows only "Other", so a name registered in red's registry must not leak into it.
        // The message names file, object and field, so the author of a scene file can find the
        // entry.
        var e = Assert.Throws<SceneFileException>(() => blue.Check(OneCrate, "b.json"));
        Assert.Equal("b.json: object \"C\": field \"template\": unknown template \"Crate\"", e.Message);
    }

    [Fact]
    public void Registry_BuildsOnceLetsBuildersNestAndRebuildsWhenReplaced()
    {
        var r = new TemplateRegistry();
        int builds = 0;
        r.Register("Inner", () => { builds++; return new SceneObject("Inner"); });
        // Outer's builder calls Get while Get("Outer") is still running, so the registry must
        // allow nested builds. It attaches a clone because Get returns the shared template, which
        // would otherwise be moved under Outer.
        r.Register("Outer", () => { var o = new SceneObject("Outer"); Runtime.CloneDetached(r.Get("Inner")).Transform.SetParent(o.Transform, false); return o; });

        Assert.Same(r.Get("Outer"), r.Get("Outer"));
        Assert.Same(r.Get("Inner"), r.Get("Inner"));
        // Inner was asked for by Outer's builder and twice directly, yet it was built once.
        Assert.Equal(1, builds);
        // Registering a name again must drop the kept template, or Get would go on returning the
        // old Inner.
        r.Register("Inner", () => new SceneObject("Inner2"));
        Assert.Equal("Inner2", r.Get("Inner").Name);
        Assert.Throws<KeyNotFoundException>(() => r.Get("Nope"));
    }
}
