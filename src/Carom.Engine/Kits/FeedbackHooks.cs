namespace Carom.Engine.Kits;

/// <summary>Where feedback steps reach services owned elsewhere (the camera shake lives with the camera).</summary>
internal static class FeedbackHooks
{
    /// <summary>amplitude (world units), duration (seconds).</summary>
    public static Action<float, float>? CameraShake;
}
