using Carom.Engine.Core;
using Carom.Templates;

namespace Carom.Catalogue;

/// <summary>One gun of the game: its identifier, the template placed in the shooter's hand and its shop picture.</summary>
public sealed class Gun
{
    public Gun(string gunName, string gunPrefabName, string shopSprite)
    {
        GunName = gunName;
        GunPrefabName = gunPrefabName;
        ShopSprite = shopSprite;
    }

    /// <summary>The gun identifier ("pistol", "shotgun", ...), compared exactly.</summary>
    public string GunName { get; }

    /// <summary>Name of the gun's template in <see cref="Templates"/>.</summary>
    public string GunPrefabName { get; }

    /// <summary>The gun's template (built on first use); clone it into the shooter's gun slot.</summary>
    public SceneObject GunPrefab => GameTemplates.Get(GunPrefabName);

    /// <summary>Sprite name of the gun's picture on the shop tiles.</summary>
    public string ShopSprite { get; }

    public override string ToString() => GunName;
}
