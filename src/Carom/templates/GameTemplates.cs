using Carom.Engine.Core;

namespace Carom.Templates;

/// <summary>
/// Every object template of the game, by name: the atom, bullets, guns, characters, walls, traps,
/// effects. <see cref="Create"/> makes a registry holding them all. Each runtime builds its own
/// (a millisecond or two), so two games in one process share no object a game could change; the
/// game's code reaches the registry of the runtime it runs in. Level files name templates from here.
/// </summary>
public static class GameTemplates
{
    // Templates looked at outside any runtime (a tool, a test reading a template): this thread's own.
    [ThreadStatic] static TemplateRegistry? detached;

    /// <summary>A new registry with every template of the game registered (builders run on first use).</summary>
    public static TemplateRegistry Create()
    {
        var registry = new TemplateRegistry();
        TemplateSet.RegisterAll(registry);
        return registry;
    }

    /// <summary>The registry of this runtime's game, made with every template on first use.</summary>
    public static TemplateRegistry Of(Runtime runtime) => runtime.Service(Create);

    /// <summary>The registry of the game running on this thread (outside any runtime, this thread's own).</summary>
    public static TemplateRegistry Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : detached ??= Create();

    /// <summary>Registers (or replaces) a template builder; a replaced template is rebuilt on next use.</summary>
    public static void Register(string name, Func<SceneObject> build) => Current.Register(name, build);

    public static bool Has(string name) => Current.Has(name);

    public static IReadOnlyCollection<string> Names => Current.Names;

    /// <summary>The template named so; an unknown name is a programming or level-file error.</summary>
    public static SceneObject Get(string name) => Current.Get(name);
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
        LaserTemplates.Register(templates);
        TrapTemplates.Register(templates);
    }
}
