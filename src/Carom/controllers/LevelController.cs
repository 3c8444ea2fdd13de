using System.Collections;
using Carom.Catalogue;
using Carom.Engine.Core;

namespace Carom.Controllers;

/// <summary>
/// Runs the game inside the main scene: opens one level scene after another next to the main
/// scene, hands the level's characters a reference to itself, counts shots and downed enemies,
/// ends levels, pays coins and places the advertisements and analytics events.
/// (The members others call are in place; the flow itself follows.)
/// </summary>
public sealed partial class LevelController : Behaviour
{
    public SceneObject InGameMenu = null!;
    public LevelScriptableObject LevelAsset = null!;
    /// <summary>Levels whose catalogue index is below this have friendly fire off.</summary>
    public int ActivateFriendlyFire;

    /// <summary>The loaded level scene; the pistol parents its bullets to its first root object.</summary>
    public Scene? ActiveScene;
    public int ActiveLevelIndex;
    public float interstitialTimer;
    public float rvInterstitialTimer;
    public PlayerConfig playerConfig = new();

    /// <summary>Counts one shot against the level's ammunition (started by a shooter or the sniper on its own object).</summary>
    public IEnumerator Shot()
    {
        yield break;
    }

    /// <summary>Counts a downed enemy; started once by the enemy on its own object at its knock-down.</summary>
    public IEnumerator EnemyDie(bool skipWaits)
    {
        yield break;
    }

    /// <summary>Called by a shooter at the end of its death sequence.</summary>
    public void PlayerDie() { }

    /// <summary>Switches aiming of every shooter and the sniper: off at once, on after two frame ends.</summary>
    public void SetAimEnabled(bool active) => StartSequence(WaitAndSetAimEnabled(active));

    /// <summary>Off at once; on only after two frame ends. Start it on the level controller.</summary>
    public IEnumerator WaitAndSetAimEnabled(bool active)
    {
        yield break;
    }

    /// <summary>Opens the current level again (the gun shop calls it so the shooter takes up the new gun).</summary>
    public void ReLoadLevel() { }
}
