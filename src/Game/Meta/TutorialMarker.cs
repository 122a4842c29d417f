using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>
/// A lesson marker that points at a real control: each frame it reads where its target was laid out and
/// puts a ring round it, the word beside it (towards the middle of the screen, or to the side it is
/// told) and a pointer from the word to the ring, so it points at the control whatever the screen size
/// or wherever the HUD puts it. Its parts sit on the marker's own stretched object.
/// </summary>
public sealed class TutorialMarker : Component, IDumpValues
{
    /// <summary>The control pointed at.</summary>
    public UiRect? target;

    /// <summary>Ring the target (a button); an area is pointed into instead.</summary>
    public bool ringed = true;

    /// <summary>Direction from the target to the word on screen (Y down); null: towards the screen's middle.</summary>
    public Vector2? side;

    public float gap = 12f, reach = 90f, ringPad = 14f;

    public UiRect? word, tip, shaft, ring;

    /// <summary>Where the pointer ends and where it starts (canvas units of the marker's canvas), after the last placing.</summary>
    public Vector2 TipAt { get; private set; }
    public Vector2 WordAt { get; private set; }

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var canvas = GetComponent<UiRect>()?.Canvas;
        if (target == null || target.IsDestroyed || canvas == null || canvas.ScaleFactor <= 0) return;
        // Screen pixels into this canvas's units: the target may live on another canvas with another scale.
        var screen = target.ScreenRect;
        var centre = screen.Center / canvas.ScaleFactor;
        var radius = ringed ? MathF.Max(screen.Width, screen.Height) / 2f / canvas.ScaleFactor + ringPad : 0f;
        var middle = canvas.Size / 2f;
        var away = side ?? (middle - centre);
        away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : new Vector2(0, -1);

        TipAt = centre + away * radius;
        var wordSize = word?.SizeDelta ?? Vector2.Zero;
        // How far the pointer's line runs inside the word's box from its centre: the shaft ends on its edge.
        var wordHalf = MathF.Min(Inside(wordSize.X, away.X), Inside(wordSize.Y, away.Y));
        WordAt = TipAt + away * (gap + reach + wordHalf);

        At(word, WordAt);
        At(tip, TipAt);
        if (ring != null)
        {
            ring.GameObject.SetActive(ringed);
            At(ring, centre);
            ring.SizeDelta = new Vector2(radius * 2f);
        }
        if (shaft != null)
        {
            var from = WordAt - away * wordHalf;
            var length = Vector2.Distance(from, TipAt);
            At(shaft, (from + TipAt) / 2f);
            shaft.SizeDelta = new Vector2(length, shaft.SizeDelta.Y);
            shaft.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(away.Y, -away.X));
        }
    }

    private static float Inside(float size, float along) => MathF.Abs(along) < 1e-4f ? float.MaxValue : size / 2f / MathF.Abs(along);

    private static void At(UiRect? r, Vector2 point)
    {
        if (r == null) return;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = point;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("target", target?.Name ?? "");
        values.Add("tip", $"{TipAt.X:0},{TipAt.Y:0}");
    }
}
