using System.Collections;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The screen that covers the view while one level scene is swapped for the next: activating it
/// fades its background in and punches the logo; <see cref="CloseUI"/> fades it out and hides it.
/// Its sequences run on its own object, so hiding it stops any still waiting.
/// </summary>
public sealed class TranstitionUIController : Behaviour
{
    const float FadeIn = 0.2f;
    const float LogoDelay = 0.2f;
    const float PunchDuration = 0.3f;
    const float FadeOut = 0.7f;
    const float HideAfter = 0.8f;

    public Image BackGround = null!;
    public SceneObject Logo = null!;

    protected override void Start() => Tween.Init();

    protected override void OnEnable()
    {
        Tween.Fade(BackGround, 1f, FadeIn);
        StartSequence(WaitForLogo());
    }

    /// <summary>Fades the screen out; it is hidden at the end of the frame 0.8 s later.</summary>
    public void CloseUI()
    {
        Tween.Fade(BackGround, 0f, FadeOut);
        StartSequence(WaitForEnd());
    }

    IEnumerator WaitForLogo()
    {
        yield return Wait.Seconds(LogoDelay);
        Tween.PunchScale(Logo.Transform, new Vector3(0.1f, 0.1f, 0.1f), PunchDuration, 1, 1f);
    }

    IEnumerator WaitForEnd()
    {
        yield return Wait.Seconds(HideAfter);
        yield return Wait.EndOfFrame;
        SceneObject.SetActive(false);
    }
}
