using System.Collections;
using System.Globalization;
using System.Numerics;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The coin counter: shows the saved coin total and, whenever it changes, counts the shown number
/// up to it 10 coins a frame with a punch of the coin icon. A drop is shown at once. A gain too large
/// to count in about a second (a plain claim is 16,777,215 coins, which at 10 a frame would take
/// hours) climbs in bigger steps, so the counter always lands on the total within a second.
/// </summary>
public sealed class MoneyUIController : Behaviour
{
    const int Step = 10;
    const int CatchUpFrames = 60;

    public TextLabel MoneyText = null!;
    public SceneObject MoneyImage = null!;
    int Lastvalue;

    internal int Target => Lastvalue;

    static int Money => GameDataController.Instance!.GameData!.Money;

    protected override void Start()
    {
        Tween.Init();
        Lastvalue = Money;
        Write(Lastvalue);
    }

    protected override void OnEnable()
    {
        // Becoming visible never animates: a counter hidden while coins changed shows the total at once.
        if (GameDataController.Instance?.GameData != null) Lastvalue = Money;
        Write(Lastvalue);
    }

    protected override void Update()
    {
        if (Lastvalue != Money) StartSequence(UpdateText());
    }

    IEnumerator UpdateText()
    {
        // Counted in 64 bits: near the saturated total a 32-bit counter would wrap and never arrive.
        long i = Lastvalue;
        Lastvalue = Money;
        Tween.PunchScale(MoneyImage.Transform, new Vector3(0.3f, 0.3f, 0.3f), 1f, 10, 1f);
        long step = Math.Max(Step, (Lastvalue - i + CatchUpFrames - 1) / CatchUpFrames);
        while (true)
        {
            if (i > Lastvalue)
            {
                Write(Lastvalue);
                yield break;
            }
            Write(i);
            yield return Wait.EndOfFrame;
            i += step;
        }
    }

    void Write(long value) => MoneyText.Text = value.ToString(CultureInfo.InvariantCulture);
}
