using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Engine.UI;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

/// <summary>
/// A press that lands on a shown button belongs to the screen: no gun, whatever its mode, aims,
/// draws or fires with it. The same gesture with the button hidden does fire, so the gate (not
/// the gesture) is what keeps the bullet in.
/// </summary>
public sealed class PressOnButtonTests : GunTestBase
{
    static readonly Vector3 Target = new(3f, 2f, 0f);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var mode in new[] { "drag", "pistol", "tap", "drawn" })
        {
            data.Add(mode, "tap");   // press and release on the button
            data.Add(mode, "drag");  // press on the button, dragged off, released elsewhere
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APressOnAButton_NeverReachesTheGun(string mode, string gesture)
    {
        MakeGun(mode);
        // A crate under the button for the tap gun to land on, and the drawing surface.
        Box("Crate", Target, Vector3.One, "Default");
        Box("Surface", new Vector3(0f, 0f, 0.05f), new Vector3(20f, 20f, 0.1f), "zZero", trigger: true);
        var canvas = UiBuild.Canvas(Scene);
        var button = UiBuild.Button(canvas.Transform, "Skip", "Skip", UiBuild.Centre,
            Pixel(Target) - new Vector2(270f, 480f), new Vector2(120f, 80f), Color.Green);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(1);

        Gesture(gesture);
        Assert.Equal(gesture == "tap" ? 1 : 0, clicks);
        Assert.Empty(Bullets());
        Assert.Equal(0, ShotsCounted());
        Assert.Empty(Lines());

        // The same gesture where no button is shown is the gun's.
        button.SceneObject.SetActive(false);
        Frames(1);
        Gesture(gesture);
        Assert.NotEmpty(Bullets());
    }

    void Gesture(string gesture)
    {
        Press(Pixel(Target));
        Frames(2);
        if (gesture == "drag")
        {
            MoveTo(Pixel(Target) + new Vector2(-150f, -200f));
            Frames(2);
        }
        Release();
        Frames(2);
    }

    void MakeGun(string mode)
    {
        if (mode == "drag")
        {
            var gun = AddGun<PistolController>(Vector3.Zero, g => Setup(g));
            gun.Barrel = gun.SceneObject.Transform.Find("Barrel")!.SceneObject;
            return;
        }
        var type = mode switch { "pistol" => GunType.Pistol, "tap" => GunType.Click, _ => GunType.Smart };
        var gc = AddGun<GunController>(Vector3.Zero, g =>
        {
            g.gunType = type;
            g.Player = Shooter;
            g.Bullet = BulletT;
            g.Speed = 10f;
            g.ForceMode = ForceMode.VelocityChange;
            g.LaserLinePrefab = LineT;
            g.LaserLineContPrefab = ContT;
        });
        gc.Barrel = gc.SceneObject.Transform.Find("Barrel")!.SceneObject;
    }

    void Setup(DragAimGun g)
    {
        g.Player = Shooter;
        g.Bullet = BulletT;
        g.Speed = 10f;
        g.ForceMode = ForceMode.VelocityChange;
        g.LaserLinePrefab = LineT;
        g.LaserLineContPrefab = ContT;
    }

    List<LineRenderer> Lines()
    {
        var list = new List<LineRenderer>();
        foreach (var o in Rt.ActiveObjects())
        {
            var l = o.GetComponent<LineRenderer>();
            if (l != null) list.Add(l);
        }
        return list;
    }
}
