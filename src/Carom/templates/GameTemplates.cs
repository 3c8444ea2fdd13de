using Carom.Engine.Core;

namespace Carom.Templates;

/// <summary>
/// Every object template of the game, by name: the atom, bullets, guns, characters, walls, traps,
/// effects. Each builder runs once, lazily, and returns a detached object (never live); the game
/// clones it with <c>Runtime.Instantiate</c>. Level files name templates from here.
/// </summary>
public static class GameTemplates
{
    static readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    static readonly object gate = new();
    static bool defaultsRegistered;

    /// <summary>Registers (or replaces) a template builder; a replaced template is rebuilt on next use.</summary>
    public static void Register(string name, Func<SceneObject> build)
    {
        lock (gate)
        {
            builders[name] = build;
            built.Remove(name);
        }
    }

    public static bool Has(string name)
    {
        EnsureDefaults();
        lock (gate) return builders.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureDefaults();
            lock (gate) return builders.Keys.ToArray();
        }
    }

    /// <summary>The template named so; an unknown name is a programming or level-file error.</summary>
    public static SceneObject Get(string name)
    {
        EnsureDefaults();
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

    /// <summary>Registers the game's own templates once (each content file adds a line to <see cref="TemplateSet.RegisterAll"/>).</summary>
    static void EnsureDefaults()
    {
        if (defaultsRegistered) return;
        lock (gate)
        {
            if (defaultsRegistered) return;
            defaultsRegistered = true;
        }
        TemplateSet.RegisterAll();
    }
}

/// <summary>The list of template sets; one line per content file that builds templates.</summary>
public static partial class TemplateSet
{
    public static void RegisterAll()
    {
        LevelTemplates.Register();
        CharacterTemplates.Register();
        HintScreens.Register();
        LevelHints.Register();
        WeaponTemplates.Register();
        LaserTemplates.Register();
        TrapTemplates.Register();
    }
}
