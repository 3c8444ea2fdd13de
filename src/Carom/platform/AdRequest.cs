namespace Carom.Platform;

/// <summary>What a rewarded advertisement paid.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// An advertisement request: the level it is shown at, the analytics parameters reported with
/// it (setting a name again replaces its value; values stay from one show to the next) and the
/// handlers the kit calls, on the game thread, after the advertisement has closed or failed.
/// Parameter values are whole numbers (int, long), floats (float, double), strings or booleans.
/// </summary>
public sealed class AdRequest
{
    public bool SendAnalytics { get; set; }
    public int Level { get; set; }
    public Dictionary<string, object> Params { get; } = new(StringComparer.Ordinal);

    /// <summary>The advertisement was closed (advertisement identifier).</summary>
    public event Action<string>? Closed;
    /// <summary>The advertisement could not be shown (advertisement identifier, error code).</summary>
    public event Action<string, int>? FailedToDisplay;
    /// <summary>A rewarded advertisement was watched to the end (advertisement identifier, reward).</summary>
    public event Action<string, AdReward>? RewardReceived;

    public AdRequest SetParameter(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Params[name] = value;
        return this;
    }

    public void RaiseClosed(string adId) => Closed?.Invoke(adId);
    public void RaiseFailedToDisplay(string adId, int errorCode) => FailedToDisplay?.Invoke(adId, errorCode);
    public void RaiseRewardReceived(string adId, AdReward reward) => RewardReceived?.Invoke(adId, reward);
}
