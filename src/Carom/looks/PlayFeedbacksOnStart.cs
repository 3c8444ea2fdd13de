using Carom.Engine.Core;
using Carom.Engine.Kits;

namespace Carom.Looks;

/// <summary>Plays a feedback sequence on the first frame of an effect object (an explosion's
/// boom and shake go with its flash).</summary>
public sealed class PlayFeedbacksOnStart : Behaviour
{
    public Feedbacks? Feedbacks;

    protected override void Start()
    {
        if (Feedbacks.Exists()) Feedbacks!.Play();
    }
}
