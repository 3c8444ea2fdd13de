namespace Carom.Engine.Core;

/// <summary>
/// Object templates by name. Each builder runs once, lazily, and returns a detached object (never
/// live); the game clones it with <c>Runtime.Instantiate</c>. Scene files name templates from here.
/// A builder may ask the registry for other templates. Safe to share between threads.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>Registers (or replaces) a template builder; a replaced template is rebuilt on next use.</summary>
    public void Register(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate)
        {
            builders[name] = build;
            built.Remove(name);
        }
    }

    public bool Has(string name)
    {
        lock (gate) return builders.ContainsKey(name);
    }

    public IReadOnlyCollection<string> Names
    {
        get { lock (gate) return builders.Keys.ToArray(); }
    }

    /// <summary>The template named so; an unknown name is a programming or scene-file error.</summary>
    public SceneObject Get(string name)
    {
        // The lock is held while building: a builder asking for another template re-enters it on
        // the same thread, and two threads never build the same template twice.
        lock (gate)
        {
            if (built.TryGetValue(name, out var t)) return t;
            if (!builders.TryGetValue(name, out var build))
                throw new KeyNotFoundException($"no template named \"{name}\"");
            t = build();
            if (t.IsLive) throw new InvalidOperationException($"template \"{name}\" must be built detached, not in a scene");
            built[name] = t;
            return t;
        }
    }
}
