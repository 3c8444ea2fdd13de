using Carom.Engine.Core;

namespace Carom.Templates;

/// <summary>
/// Every object template of the game, by name: the atom, bullets, guns, characters, walls, traps,
/// effects. <see cref="Create"/> makes a registry holding them all; the game's code reaches its
/// templates through the shared one. Level files name templates from here.
/// </summary>
public static class GameTemplates
{
    static TemplateRegistry? shared;

    /// <summary>A new registry with every template of the game registered (builders run on first use).</summary>
    public static TemplateRegistry Create()
    {
        var registry = new TemplateRegistry();
        TemplateSet.RegisterAll(registry);
        return registry;
    }

    /// <summary>The registry the game's code and level files build from.</summary>
    public static TemplateRegistry Shared
    {
        get
        {
            if (Volatile.Read(ref shared) is { } s) return s;
            Interlocked.CompareExchange(ref shared, Create(), null);
            return shared!;
        }
    }

    /// <summary>Registers (or replaces) a template builder; a replaced template is rebuilt on next use.</summary>
    public static void Register(string name, Func<SceneObject> build) => Shared.Register(name, build);

    public static bool Has(string name) => Shared.Has(name);

    public static IReadOnlyCollection<string> Names => Shared.Names;

    /// <summary>The template named so; an unknown name is a programming or level-file error.</summary>
    public static SceneObject Get(string name) => Shared.Get(name);
}

/// <summary>The list of template sets; one line per content file that builds templates.</summary>
public static class TemplateSet
{
    public static void RegisterAll(TemplateRegistry templates)
    {
        LevelTemplates.Register(templates);
        CharacterTemplates.Register(templates);
        HintScreens.Register(templates);
        LevelHints.Register(templates);
        WeaponTemplates.Register(templates);
    }
}
