using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero;

/// <summary>
/// Makes walls between the camera and the player's hero see-through, and gives them back their own
/// look once they no longer stand in the way.
/// </summary>
public sealed class CameraRaycast : Component
{
    public const float Reach = 10f;
    public const string WallTag = "Wall";
    public static readonly Color SeeThrough = CharacterCircle.Rgba(255, 255, 255, 200);

    private Transform? player;
    private readonly List<RaycastHit> hits = new();
    private readonly List<MeshRenderer> faded = new();
    private readonly Dictionary<MeshRenderer, (Material Own, Material Faded)> looks = new();

    protected override void FixedUpdate()
    {
        if (player == null || player.GameObject.IsDestroyed) player = World.Objects.FindWithTag("Player")?.Transform;
        foreach (var r in faded)
            if (!r.IsDestroyed && looks.TryGetValue(r, out var m)) r.Material = m.Own;
        faded.Clear();
        if (player == null) return;

        var from = Transform.Position;
        var to = player.Position;
        var dir = to - from;
        var distance = dir.Length();
        if (distance < 1e-4f) return;
        World.Physics.RaycastAll(from, dir / distance, Reach, PhysicsWorld.AllLayers, hits);
        foreach (var h in hits)
        {
            if (h.Distance >= distance || !h.Collider.GameObject.CompareTag(WallTag)) continue;
            var r = h.Collider.GetComponent<MeshRenderer>();
            if (r == null) continue;
            if (!looks.TryGetValue(r, out var look))
            {
                var o = r.Material;
                look = (o, new Material(o.Name + " (see-through)", SeeThrough) { Transparent = true, ProceduralTexture = o.ProceduralTexture, TextureScale = o.TextureScale });
                looks[r] = look;
            }
            r.Material = look.Faded;
            faded.Add(r);
        }
    }
}

/// <summary>Cycles the player's camera through the four presets of the content's camera.</summary>
public sealed class ChangeCamPos : Component
{
    public Vector3 camPos1, camPos2, camPos3, camPos4;
    public float camDis1, camDis2, camDis3, camDis4;
    public int counter;
    public New_CC_Controller? playerController;

    protected override void Awake()
    {
        var p = World.Content().Load<HeroBodies>().camera.presets;
        camPos1 = V(p[0].pivot); camDis1 = p[0].distance;
        camPos2 = V(p[1].pivot); camDis2 = p[1].distance;
        camPos3 = V(p[2].pivot); camDis3 = p[2].distance;
        camPos4 = V(p[3].pivot); camDis4 = p[3].distance;
    }

    private static Vector3 V(IReadOnlyList<float> v) => new(v[0], v[1], v[2]);

    protected override void Update()
    {
        // Waits for the local hero; once found the look-up stops.
        if (playerController != null && !playerController.IsDestroyed) return;
        playerController = PlayerManager.Shared(World).LocalPlayerInstance?.GetComponent<New_CC_Controller>();
    }

    public void ChangeCameraPosition()
    {
        if (playerController == null) return;
        (playerController.CameraPivot, playerController.CameraDistance) = counter switch
        {
            0 => (camPos1, camDis1),
            1 => (camPos2, camDis2),
            2 => (camPos3, camDis3),
            _ => (camPos4, camDis4),
        };
        counter = (counter + 1) % 4;
    }
}

/// <summary>
/// Shakes the camera for a moment when the hero is hurt. Each frame the camera is moved off by a fresh
/// random offset from where its own controller put it, so a shake never drifts it away.
/// </summary>
public sealed class Shake : Component, Fight.ICameraShake
{
    public bool shake;
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.25f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;
    private Vector3 offset;
    private Vector3 placed;

    public bool IsShaking => shake;

    protected override void Awake()
    {
        camTransform ??= Transform;
        originalPos = camTransform.LocalPosition;
    }

    void Fight.ICameraShake.Shake(float duration)
    {
        camTransform ??= Transform;
        if (!shake) originalPos = camTransform.LocalPosition;
        shakeDuration = duration;
        shake = true;
    }

    protected override void LateUpdate()
    {
        if (!shake || camTransform == null) return;
        // When the camera's controller has put the camera somewhere new since the last shake, that spot
        // is the rest; taking the old offset off it would push the camera past where it was put (into a wall).
        var now = camTransform.LocalPosition;
        var rest = now == placed ? now - offset : now;
        if (shakeDuration > 0)
        {
            offset = InsideSphere() * shakeAmount;
            shakeDuration -= World.Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shake = false;
            shakeDuration = 0;
            offset = Vector3.Zero;
        }
        camTransform.LocalPosition = rest + offset;
        placed = camTransform.LocalPosition;
    }

    private Vector3 InsideSphere()
    {
        var r = World.LooksRandom;
        while (true)
        {
            var v = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
