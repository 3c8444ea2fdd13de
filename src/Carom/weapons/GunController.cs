using System.Collections;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Weapons;

/// <summary>
/// A gun placed in a level with its shooter already wired in (unlike the catalogue guns, which the
/// shooter makes from its active gun). One class serves four ways of shooting, chosen by
/// <see cref="gunType"/>: drag-aim with the bounce line (<see cref="GunType.Pistol"/>), a drawn path the
/// bullet follows (<see cref="GunType.Smart"/>), a reflecting beam (<see cref="GunType.Laser"/>) and
/// tap-to-fire (<see cref="GunType.Click"/>). Nothing is read from the pointer while the shooter's
/// <c>AimActive</c> is off.
/// </summary>
public sealed partial class GunController : Behaviour
{
    const float SmartRayLength = 30f;
    const float SmartLineWidth = 0.1f;
    static readonly int ZZeroMask = GameLayers.zZero.Mask;
    // Everything but "IgnoreRaycast": what a tap on the screen can land on.
    static readonly int DefaultRaycastLayers = ~Layers.IgnoreRaycast.Mask;

    /// <summary>Played at each shot in Pistol and Click modes.</summary>
    public Feedbacks? GunFireFeedbacks;
    public Feedbacks? LaserReadyFeedbacks;
    public Feedbacks? LaserBurnFeedbacks;
    /// <summary>Pointer offset from the gun's screen point, in pixels (z 0).</summary>
    public Vector3 lasDir;
    /// <summary>The muzzle: bullets, lines and beams start at it and the aim is traced along its forward axis.</summary>
    public SceneObject? Barrel;
    public float Speed = 300f;
    public ForceMode ForceMode;
    /// <summary>The bullet template (a rigid body and a <see cref="BulletController"/>).</summary>
    public SceneObject? Bullet;
    /// <summary>The colour the drawn path takes when the shot is committed.</summary>
    public Color SmartLineColor = new(0f, 1f, 0f, 1f);
    /// <summary>The shooter holding this gun, wired in the level.</summary>
    public Player? Player;
    public bool TriggerDown;
    public GunType gunType;
    public SceneObject? LaserLinePrefab;
    public SceneObject? LaserLineContPrefab;
    public LineRenderer? SmartLine;
    public LineRenderer? LaserLine;
    public LineRenderer? LaserLineCont;
    public SceneObject? LaserFireEffect;
    public SceneObject? LaserFireWallEffect;
    /// <summary>Minimum distance in world units between two points of a drawn path.</summary>
    public float threshold = 0.001f;
    Vector3 lastPos = new(float.MaxValue, float.MaxValue, float.MaxValue);
    List<Vector3>? linePoints = new();
    int lineCount;
    float laserBurn;

    internal IReadOnlyList<Vector3>? LinePoints => linePoints;

    protected override void Start()
    {
        Transform.LookAt(new Vector3(0f, -90f, 0f), Vector3.UnitY);
    }

    protected override void Update()
    {
        if (Player != null && Player.AimActive)
        {
            switch (gunType)
            {
                case GunType.Pistol: UpdatePistol(); break;
                case GunType.Click: UpdateClick(); break;
                case GunType.Smart: UpdateSmart(); break;
                // The beam is traced in the physics step.
                case GunType.Laser: break;
            }
        }
        else
        {
            PistolAim.Clear(ref LaserLine, ref LaserLineCont);
        }
        if (laserBurn > 0f) laserBurn = MathF.Max(0f, laserBurn - Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (Player == null || !Player.AimActive)
        {
            PistolAim.Clear(ref LaserLine, ref LaserLineCont);
            return;
        }
        if (gunType == GunType.Laser) UpdateLaser();
    }

    /// <summary>The beam's per-step work; the laser mode brings it.</summary>
    partial void UpdateLaser();

    // ---- Pistol ----

    void UpdatePistol()
    {
        if (!PistolAim.Drag(Runtime.Pointer, Transform, Barrel!.Transform, LaserLinePrefab!, LaserLineContPrefab!,
                ref TriggerDown, ref lasDir, ref LaserLine, ref LaserLineCont)) return;
        PlayFire();
        Launch(BulletLaunch.OnPlayPlane(Barrel!.Transform.Position), lasDir);
        Player!.Shot();
    }

    /// <summary>The aim-line tracer on this gun's own lines.</summary>
    void SetPistolLaser(Vector3 from, Vector3 to, int i)
    {
        if (LaserLine.Exists()) PistolAim.Trace(LaserLine!, LaserLineCont, from, to, i);
    }

    // ---- Click ----

    void UpdateClick()
    {
        var pointer = Runtime.Pointer;
        if (!pointer.Pressed) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(pointer.Position);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, DefaultRaycastLayers)) return;
        Transform.LookAt(hit.Point, Vector3.UnitY);
        PlayFire();
        Launch(Barrel!.Transform.Position, hit.Point);
        Player!.Shot();
    }

    // ---- Smart ----

    void UpdateSmart()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed)
        {
            lasDir = Vector3.Zero;
            lineCount = 0;
            SmartLine = Instantiate(LaserLinePrefab!, Vector3.Zero, Quaternion.Identity).GetComponent<LineRenderer>();
            if (SmartLine != null)
            {
                SmartLine.StartWidth = SmartLineWidth;
                SmartLine.EndWidth = SmartLineWidth;
                SmartLine.PositionCount = 0;
                SmartLine.SceneObject.SetActive(true);
            }
            linePoints = new List<Vector3>();
            lasDir = PistolAim.PointerOffset(Transform);
            Transform.LookAt(lasDir, Vector3.UnitY);
            TriggerDown = true;
        }
        if (pointer.Held)
        {
            var cam = Camera.Main;
            if (cam != null)
            {
                var ray = cam.ScreenPointToRay(pointer.Position);
                if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, SmartRayLength, ZZeroMask))
                {
                    var p = new Vector3(hit.Point.X, hit.Point.Y, 0f);
                    if (Vector3.Distance(lastPos, p) >= threshold)
                    {
                        lastPos = p;
                        linePoints ??= new List<Vector3>();
                        linePoints.Add(p);
                        UpdateLine();
                    }
                }
            }
        }
        if (pointer.Released && TriggerDown)
        {
            TriggerDown = false;
            if (SmartLine.Exists())
            {
                SmartLine!.StartColor = SmartLineColor;
                SmartLine.EndColor = SmartLineColor;
            }
            StartSequence(Fireeee());
        }
    }

    /// <summary>Writes only the path points added since the last call into the drawn line.</summary>
    void UpdateLine()
    {
        if (!SmartLine.Exists() || linePoints == null) return;
        SmartLine!.PositionCount = linePoints.Count;
        for (int i = lineCount; i < linePoints.Count; i++) SmartLine.SetPosition(i, linePoints[i]);
        lineCount = linePoints.Count;
    }

    /// <summary>The bullet replays the drawn path one point per frame, the pace it was drawn at, and
    /// leaves along its last segment. These shots are not counted.</summary>
    IEnumerator Fireeee()
    {
        var bullet = BulletLaunch.Spawn(Bullet!, Barrel!.Transform.Position, null, out var rb, out var controller);
        for (int i = 0; linePoints != null && i < linePoints.Count && bullet.Exists(); i++)
        {
            bullet.Transform.Position = linePoints[i];
            if (i + 1 < linePoints.Count) bullet.Transform.LookAt(linePoints[i + 1], Vector3.UnitY);
            yield return Wait.EndOfFrame;
        }
        if (bullet.Exists())
            BulletLaunch.Push(rb, controller, bullet.Transform.Forward * Speed, ForceMode);
        if (SmartLine.Exists()) Destroy(SmartLine!.SceneObject);
        SmartLine = null;
    }

    // ---- shared ----

    void PlayFire()
    {
        if (GunFireFeedbacks.Exists()) GunFireFeedbacks!.Play();
    }

    void Launch(Vector3 from, Vector3 target) =>
        BulletLaunch.Fire(Bullet!, from, null, target, Speed, ForceMode);
}
