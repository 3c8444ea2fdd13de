using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;

namespace Carom.Weapons;

/// <summary>
/// The catalogue laser gun. The shooter places it like any other gun; held down, it fires the
/// reflecting, burning beam, traced every frame, that also wrecks wreck switches and shoves loose
/// obstacles. It spends no ammunition.
/// </summary>
public sealed class LaserController : Behaviour
{
    public SceneObject? GunModel;
    public Feedbacks? LaserReadyFeedbacks;
    public Feedbacks? LaserBurnFeedbacks;
    public Vector3 lasDir;
    public SceneObject? Barrel;
    public float ObstacleDropPower = 500f;
    public Player? Player;
    public bool TriggerDown;
    public SceneObject? LaserLinePrefab;
    public LineRenderer? LaserLine;
    public SceneObject? LaserFireEffect;
    public SceneObject? LaserFireWallEffect;
    public float laserBurn;

    LaserBeam? beam;
    EffectPool? effects;

    /// <summary>The tracer, once the beam has been fired (tests read what it hit).</summary>
    internal LaserBeam? Beam => beam;
    internal EffectPool? Effects => effects;

    protected override void Start()
    {
        Transform.LookAt(new Vector3(0f, -90f, 0f), Vector3.UnitY);
    }

    protected override void Update()
    {
        if (Player != null && Player.AimActive) UpdateLaser();
        else RemoveLine();
        if (laserBurn > 0f) laserBurn = MathF.Max(0f, laserBurn - Time.DeltaTime);
    }

    protected override void OnDestroy() => effects?.Clear();

    void UpdateLaser()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed)
        {
            if (LaserReadyFeedbacks.Exists()) LaserReadyFeedbacks!.Play();
            RemoveLine();
            lasDir = Vector3.Zero;
            var b = Barrel!.Transform.Position;
            LaserLine = Instantiate(LaserLinePrefab!).GetComponent<LineRenderer>()!;
            LaserLine.PositionCount = 1;
            LaserLine.Transform.Position = b;
            LaserLine.SetPosition(0, b);
            LaserLine.SceneObject.SetActive(true);
            TriggerDown = true;
        }
        if (pointer.Held && LaserLine.Exists())
        {
            lasDir = PistolAim.PointerOffset(Transform);
            var b = Barrel!.Transform.Position;
            LaserLine!.PositionCount = 1;
            LaserLine.Transform.Position = b;
            LaserLine.SetPosition(0, b);
            Transform.LookAt(lasDir, Vector3.UnitY);
            beam ??= new LaserBeam();
            effects ??= new EffectPool();
            var shooter = new LaserBeam.Shooter
            {
                Gun = Transform,
                Player = Player?.Transform,
                FireEffect = LaserFireEffect,
                WallEffect = LaserFireWallEffect,
                BurnFeedbacks = LaserBurnFeedbacks,
                LaserGun = true,
                Push = Time.DeltaTime * ObstacleDropPower,
                Effects = effects,
            };
            beam.Trace(LaserLine, Barrel.Transform.Position, Barrel.Transform.Forward, shooter, ref laserBurn);
        }
        if (pointer.Released && TriggerDown)
        {
            if (LaserLine.Exists()) LaserLine!.PositionCount = 1;
            TriggerDown = false;
            RemoveLine();
        }
    }

    void RemoveLine()
    {
        if (LaserLine.Exists())
        {
            LaserLine!.SceneObject.SetActive(false);
            Destroy(LaserLine.SceneObject);
        }
        LaserLine = null;
    }
}
