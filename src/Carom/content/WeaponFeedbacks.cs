using Carom.Engine.Core;
using Carom.Engine.Kits;

namespace Carom.Content;

/// <summary>The feedback sequences of the weapons: the shot (sound, a small shake, the model's
/// recoil punch), the not-ready click, the ricochet and the blast.</summary>
internal static class WeaponFeedbacks
{
    public static Feedbacks Shot(Transform parent, Transform? recoil, float pitch, float shake)
    {
        var f = new SceneObject("FireFeedbacks", parent).AddComponent(new Feedbacks());
        return f;
    }

    public static Feedbacks NotReady(Transform parent, Transform? model)
    {
        var f = new SceneObject("NotReadyFeedbacks", parent).AddComponent(new Feedbacks());
        return f;
    }

    public static Feedbacks Ricochet(Transform parent)
    {
        var f = new SceneObject("RicochetFeedbacks", parent).AddComponent(new Feedbacks());
        return f;
    }

    public static Feedbacks Blast(Transform parent, float shake)
    {
        var f = new SceneObject("BlastFeedbacks", parent).AddComponent(new Feedbacks());
        return f;
    }
}
