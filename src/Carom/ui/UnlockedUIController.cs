using System.Collections;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The gun unlocked screen: shows the offered gun's picture and title, a claim button at once and
/// a skip button after a wait. It only presents the offer and remembers which gun it is; what the
/// buttons do belongs to the level controller.
/// </summary>
public sealed class UnlockedUIController : Behaviour
{
    const float SkipDelay = 3f;

    public SceneObject Ak47 = null!;
    public SceneObject Bazooka = null!;
    public SceneObject Laser = null!;
    public SceneObject Axe = null!;
    public SceneObject Mac10 = null!;
    public SceneObject Revolver = null!;
    public SceneObject Shotgun = null!;
    public SceneObject Shuriken = null!;
    public TextLabel Title = null!;
    public Button ClaimButton = null!;
    public Button SkipButton = null!;
    string? _gunName;

    /// <summary>The gun identifier of the current offer.</summary>
    public string? GunName => _gunName;

    public void SetGunForUnlock(string? gunName)
    {
        _gunName = gunName;
        Ak47.SetActive(false);
        Bazooka.SetActive(false);
        Laser.SetActive(false);
        Axe.SetActive(false);
        Mac10.SetActive(false);
        Revolver.SetActive(false);
        Shotgun.SetActive(false);
        Shuriken.SetActive(false);
        if (gunName == null) return;

        // Exact, case-sensitive: an unknown identifier shows nothing and keeps the title.
        SceneObject? model = gunName switch
        {
            "ak47" => Ak47,
            "bazooka" => Bazooka,
            "laser" => Laser,
            "axe" => Axe,
            "mac10" => Mac10,
            "revolver" => Revolver,
            "shotgun" => Shotgun,
            "shuriken" => Shuriken,
            _ => null,
        };
        if (model == null) return;
        model.SetActive(true);
        Title.Text = GunTitles.Of(gunName)!;
    }

    protected override void OnEnable() => StartSequence(ShowSkipButton());

    protected override void OnDisable()
    {
        if (SkipButton.Exists()) SkipButton.SceneObject.SetActive(false);
    }

    IEnumerator ShowSkipButton()
    {
        yield return Wait.Seconds(SkipDelay);
        SkipButton.SceneObject.SetActive(true);
    }
}
