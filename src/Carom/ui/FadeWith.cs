using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// Keeps every picture and text of a screen at the opacity of one of them (its background), so
/// a screen that fades its background fades as a whole instead of leaving its logo hanging over
/// the view. Paint only; a window-less run skips it.
/// </summary>
public sealed class FadeWith : Behaviour
{
    public Graphic? Source;

    // Made on first showing, so a copy of a screen never shares its original's list.
    List<Graphic>? followers;

    protected override void OnEnable()
    {
        if (Runtime.Headless) return;
        followers ??= new List<Graphic>();
        followers.Clear();
        SceneObject.GetComponentsInChildren(followers, includeInactive: true);
        followers.Remove(Source!);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (followers == null || Source == null || !Source.Exists()) return;
        float o = Source.Opacity;
        for (int i = 0; i < followers.Count; i++)
            if (followers[i].Exists()) followers[i].Opacity = o;
    }
}
