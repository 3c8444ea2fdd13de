using Carom.Engine.Core;

namespace Carom.Engine.UI;

/// <summary>
/// A clickable widget: a press and a release both over the button click it, once. Its look is
/// the image (and label) on it: darker and slightly smaller while held, greyed when not
/// interactable. A press that begins on a shown button is the screen's: the pointer's world view
/// (what guns read) sees no press until it is released.
/// </summary>
public sealed class Button : Behaviour
{
    internal const float PressedScale = 0.95f;

    public ClickEvent OnClick = new();
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) RuntimeOrNull?.FindSystem<UiSystem>()?.Release(this);
        }
    }

    /// <summary>Held down by the pointer and the pointer still over it.</summary>
    public bool LooksPressed { get; internal set; }

    /// <summary>Runs the click handlers as a real click would (ignored when not interactable or inactive).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        LooksPressed = false;
        RuntimeOrNull?.FindSystem<UiSystem>()?.Release(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        OnClick = OnClick.Copy();
        LooksPressed = false;
    }
}
