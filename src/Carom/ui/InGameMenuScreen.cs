using System.Globalization;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The in-game menu shown while a level is played, as the level controller drives it: the mission
/// number, the row of ammunition icons (a beam for a laser, which spends none), the skip and
/// gun-shop buttons.
/// </summary>
public sealed class InGameMenuScreen
{
    const float IconSpacing = 44f;

    public SceneObject InGameMenu = null!;
    /// <summary>The mission number during play.</summary>
    public TextLabel LevelInfo = null!;
    public Button SkipButton = null!;
    public Button GunShopButton = null!;
    /// <summary>Parent of the ammunition icons.</summary>
    public SceneObject BulletContainer = null!;
    /// <summary>Icon template of a bullet not yet fired.</summary>
    public SceneObject BulletFull = null!;
    /// <summary>Icon template of a used bullet.</summary>
    public SceneObject BulletEmpty = null!;
    /// <summary>Icon template shown alone when every gun of the level is a laser.</summary>
    public SceneObject BeamIcon = null!;

    // The ammunition icons shown now.
    List<SceneObject> Bullets = new();

    /// <summary>The first frame: the icon templates stay hidden; only their copies show.</summary>
    public void HideIconTemplates()
    {
        BulletEmpty.SetActive(false);
        BulletFull.SetActive(false);
        BeamIcon.SetActive(false);
    }

    /// <summary>Shows "Mission N", N counted from 1.</summary>
    public void ShowMission(int totalLevel) =>
        LevelInfo.Text = "Mission " + ((long)totalLevel + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the ammunition icons: bullets still available first, then the used ones;
    /// for a level fired by beams only, the beam alone (no count: a beam uses no rounds).</summary>
    public void SetBulletUI(int total, int used, bool beam = false)
    {
        foreach (var icon in Bullets) Behaviour.Destroy(icon);
        Bullets = new List<SceneObject>();
        if (beam)
        {
            AddIcon(BeamIcon);
            return;
        }

        int full = total - used;
        for (int i = 0; i < full; i++) AddIcon(BulletFull);
        for (int i = 0; i < used; i++) AddIcon(BulletEmpty);

        // The row is centred in its container.
        float start = -(Bullets.Count - 1) * IconSpacing * 0.5f;
        for (int i = 0; i < Bullets.Count; i++)
        {
            var rect = Bullets[i].GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new Vector2(start + i * IconSpacing, 0f);
        }
    }

    void AddIcon(SceneObject template)
    {
        var icon = Behaviour.Instantiate(template, BulletContainer.Transform);
        icon.SetActive(true);
        Bullets.Add(icon);
    }
}
