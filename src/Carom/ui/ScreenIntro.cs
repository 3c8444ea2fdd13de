using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// How a screen arrives: each time it is shown its pictures and texts fade in over a fifth of a
/// second and its card gives a small pop, on unscaled time (a hit stop does not freeze them).
/// Paint only: the buttons take presses from the first frame, and a window-less run skips it.
/// </summary>
public sealed class ScreenIntro : Behaviour
{
    /// <summary>The card that pops (usually the panel); null for a fade alone.</summary>
    public Transform? Pop;
    public float FadeSeconds = 0.2f;

    // Made on first showing, so a copy of a screen never shares its original's lists.
    List<Graphic>? found;
    Dictionary<Graphic, float>? rest;
    List<TweenHandle>? fades;

    protected override void OnEnable()
    {
        if (Runtime.Headless) return;
        Tween.Init();
        found ??= new List<Graphic>();
        rest ??= new Dictionary<Graphic, float>();
        fades ??= new List<TweenHandle>();
        StopFades();
        found.Clear();
        // What is hidden now is left alone: it shows later at rest, and a hidden template copied
        // while its fade runs (the gun shop's tiles) must not hand its copies a half-faded look.
        SceneObject.GetComponentsInChildren(found, includeInactive: false);
        // Screens that build their contents on every opening leave their old graphics behind.
        if (rest.Count > found.Count) PruneGone(rest);
        foreach (var g in found)
        {
            // The first opacity seen is the one to come back to (a screen shown again mid-fade
            // must not settle at the half-faded value).
            if (!rest.TryGetValue(g, out float to)) rest[g] = to = g.Opacity;
            g.Opacity = 0f;
            // Only this screen's own fades are ever stopped: a slider filling on the same
            // screen keeps its tween.
            fades.Add(Tween.Fade(g, to, FadeSeconds, Ease.OutQuad).SetUnscaled());
        }
        if (Pop != null) Tween.PunchScale(Pop, new Vector3(0.06f, 0.06f, 0f), 0.35f, 3, 0.4f).SetUnscaled();
    }

    protected override void OnDisable()
    {
        if (rest == null) return;
        // Hidden mid-fade: everything goes back to rest so the next showing starts clean.
        StopFades();
        foreach (var (g, to) in rest)
            if (g.Exists()) g.Opacity = to;
        if (Pop != null && Pop.Exists()) Tween.Kill(Pop, complete: true);
    }

    static void PruneGone(Dictionary<Graphic, float> rest)
    {
        List<Graphic>? gone = null;
        foreach (var g in rest.Keys) if (!g.Exists()) (gone ??= new List<Graphic>()).Add(g);
        if (gone != null) foreach (var g in gone) rest.Remove(g);
    }

    void StopFades()
    {
        if (fades == null) return;
        foreach (var f in fades) f.Kill();
        fades.Clear();
    }
}
