/*
 * Builds fish out of generated meshes and animates them by calculation instead of stored
 * keyframes. FishModels.Build looks up a Look by fish id, makes the body, fins and tail as child
 * objects, then hands their transforms to a FishRig on the root. The root also gets an Animator on
 * one shared controller, whose clips hold only a name, a length and a sampler. When a clip is
 * sampled it finds the FishRig on the animated object and calls Pose with the clip's name and
 * time. Clip names and lengths in MakeController must therefore agree with the cases and divisors
 * in Pose.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;

namespace TileBlast.Minigames.Aquarium;

/// <summary>The moving parts of a fish model, posed by its animation clips.</summary>
public sealed class FishRig : Component
{
    /// <summary>Body, eyes and the fixed fins: rolls, bobs and squashes as a whole.</summary>
    public Transform? model;
    /// <summary>
    /// Children of model, so they swing on top of its roll, yaw and bob. A part left null is
    /// skipped by Pose.
    /// </summary>
    public Transform? tail, finLeft, finRight;

    /// <summary>Poses the parts for a clip at a time (seconds).</summary>
    public void Pose(string clip, float time)
    {
        // The model is required: without it the tail and fins are not posed either.
        if (model is null) return;
        var roll = 0f; var yaw = 0f; var bob = 0f; var squash = 1f;
        float tailSwing, finFlap;
        switch (clip)
        {
            case FishAnimatorData.Swim:
                // The 0.8 s period equals the clip's length, so the loop closes without a jump. At
                // 0.2 s the tail is at 26 degrees while the body yaws to -5, against the tail.
                tailSwing = 26 * MathF.Sin(time * MathF.Tau / 0.8f);
                yaw = -5 * MathF.Sin(time * MathF.Tau / 0.8f);
                finFlap = 28 * MathF.Sin(time * MathF.Tau / 0.8f + 1);
                break;
            case FishAnimatorData.Laugh:
            {
                // k is the clip's progress, held at 1 after the end. The factor (1 - k) below
                // fades squash and bob back to neutral. At k = 1/6 the bob is 0.18 * 1 * 5/6 =
                // 0.15, the top of the first of three hops.
                var k = Math.Clamp(time / 1.2f, 0, 1);
                squash = 1 + 0.14f * MathF.Sin(k * MathF.PI * 6) * (1 - k);
                bob = 0.18f * MathF.Abs(MathF.Sin(k * MathF.PI * 3)) * (1 - k);
                tailSwing = 34 * MathF.Sin(time * MathF.Tau / 0.3f);
                finFlap = 40 * MathF.Sin(time * MathF.Tau / 0.3f);
                break;
            }
            case FishAnimatorData.TeZheng:
            {
                // Roll makes one full sine, 28 degrees at 0.4 s and -28 at 1.2 s, while yaw swells
                // once to 18 in the middle. Both are back at 0 when the clip ends.
                var k = Math.Clamp(time / 1.6f, 0, 1);
                roll = 28 * MathF.Sin(k * MathF.Tau);
                yaw = 18 * MathF.Sin(k * MathF.PI);
                tailSwing = 14 * MathF.Sin(time * MathF.Tau / 0.6f);
                finFlap = 22 * MathF.Sin(time * MathF.Tau / 0.6f);
                break;
            }
            case FishAnimatorData.XuanZhuan:
            {
                // One full turn, eased at both ends: a quarter of the way through, k * k * (3 -
                // 2k) is 0.156, so the roll is about 56 degrees. It ends on 360, the same
                // orientation as 0.
                var k = Math.Clamp(time / 1f, 0, 1);
                roll = 360 * (k * k * (3 - 2 * k));
                tailSwing = 30 * MathF.Sin(time * MathF.Tau / 0.4f);
                finFlap = 30 * MathF.Sin(time * MathF.Tau / 0.4f);
                break;
            }
            default:
                // Idle lands here, as does an unknown clip name. The 2.4 s and 1.2 s periods both
                // fit the 2.4 s idle clip a whole number of times, so it loops smoothly.
                tailSwing = 9 * MathF.Sin(time * MathF.Tau / 2.4f);
                finFlap = 16 * MathF.Sin(time * MathF.Tau / 1.2f);
                bob = 0.05f * MathF.Sin(time * MathF.Tau / 2.4f);
                break;
        }
        // Rotation, position and scale are written in full for every clip, from neutral defaults,
        // so nothing is left over from the previous one. An offset set on the model node by other
        // code would be overwritten here; movement belongs on the root.
        model.LocalRotation = Euler.ToQuaternion(new Vector3(0, yaw, roll));
        model.LocalPosition = new Vector3(0, bob, 0);
        // Width shrinks as height grows: a squash of 1.128 gives a width of about 0.94. Laugh
        // keeps squash above 0.86, so the root is always of a positive number.
        model.LocalScale = new Vector3(1 / MathF.Sqrt(squash), squash, 1);
        if (tail is not null) tail.LocalRotation = Euler.ToQuaternion(new Vector3(0, tailSwing, 0));
        // The fins rest 20 degrees from level and mirror each other: a finFlap of 28 gives 48 here
        // and -48 on the right.
        if (finLeft is not null) finLeft.LocalRotation = Euler.ToQuaternion(new Vector3(0, 0, 20 + finFlap));
        if (finRight is not null) finRight.LocalRotation = Euler.ToQuaternion(new Vector3(0, 0, -20 - finFlap));
    }
}

/// <summary>
/// The five fish of the tank, made by code: a lathed body with its markings, eyes, a swinging tail, fins; and the
/// animations every fish plays ("idle", "swim", "laugh", "tezheng", "xuanzhuan").
/// </summary>
public static class FishModels
{
    /// <summary>How one kind looks.</summary>
    public sealed record Look(string Kind, float Length, float HalfHeight, float HalfWidth, Func<float, float, Color> Skin,
        Color Fin, Color FinEdge, float TailSpread, float DorsalHeight, float EyeSize = 0.13f);

    /// <summary>
    /// Channels must lie within 0 to 255, because an unchecked byte cast would wrap a larger value.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
    /// <summary>
    /// The clamp lets callers pass blends outside 0 to 1, as the tail's and fins' colour functions
    /// do near their roots.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));
    private static float Band(float t, float centre, float half) => MathF.Abs(t - centre) < half ? 1 : 0;

    /// <summary>Lighter towards the belly (angle 180), darker along the back (angle 0).</summary>
    private static Color Shade(Color c, float angle)
    {
        // Runs from 0 at the back through 0.5 at the flank (90 degrees) to 1 at the belly.
        var belly = (1 - MathF.Cos(angle * MathF.PI / 180)) / 2;
        // The back gets 18% black and no white, the flank 9% black and then about 9% white, the
        // belly 35% white. Squaring keeps the lightening low on the body.
        return Mix(Mix(c, Color.Black, 0.18f * (1 - belly)), Color.White, 0.35f * belly * belly);
    }

    /// <summary>
    /// Keyed by the id passed to Build. In each skin function t runs from 0 at the tail to 1 at the
    /// nose, and a is the angle round the body in degrees, with 0 at the back.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Look> Looks = new Dictionary<int, Look>
    {
        // Orange with three white bands edged in black.
        [1] = new("xiaochouyu", 3.0f, 0.66f, 0.4f, (t, a) =>
        {
            var c = Rgb(255, 112, 18);
            foreach (var (centre, half) in new[] { (0.2f, 0.05f), (0.52f, 0.06f), (0.82f, 0.035f) })
            {
                // The white test must come before the wider black one, which covers the same
                // stretch. For the middle band, white spans t = 0.46 to 0.58 and black adds 0.018
                // on either side.
                if (MathF.Abs(t - centre) < half) return Shade(Rgb(255, 252, 246), a);
                if (MathF.Abs(t - centre) < half + 0.018f) return Rgb(25, 20, 25);
            }
            return Shade(c, a);
        }, Rgb(255, 120, 20), Rgb(20, 18, 22), 0.62f, 0.32f),
        // Red along the back, gold on the belly, with fine gold lines and big eyes.
        [2] = new("jinqiangyu", 3.4f, 0.56f, 0.3f, (t, a) =>
        {
            var c = Mix(Rgb(226, 44, 30), Rgb(255, 196, 70), (1 - MathF.Cos(a * MathF.PI / 180)) / 2);
            // sin(5a) is zero every 36 degrees, which places ten thin lines round the body. The
            // limits on t keep them off the tail end and the head.
            if (MathF.Abs(MathF.Sin(a * MathF.PI / 180 * 5)) < 0.12f && t > 0.1f && t < 0.85f) c = Mix(c, Rgb(255, 222, 120), 0.7f);
            return Shade(c, a);
        }, Rgb(240, 80, 40), Rgb(255, 210, 90), 0.7f, 0.42f, 0.19f),
        // A tall silver disc with black bars and long trailing fins.
        [3] = new("shenxiangyu", 2.4f, 1.05f, 0.2f, (t, a) =>
        {
            // The three bars do not overlap, so the sum is 0 or 1.
            var bar = Band(t, 0.3f, 0.05f) + Band(t, 0.58f, 0.06f) + Band(t, 0.85f, 0.03f);
            return Shade(bar > 0 ? Rgb(30, 30, 40) : Mix(Rgb(220, 226, 236), Rgb(255, 236, 170), 0.25f * t), a);
        }, Rgb(235, 238, 245), Rgb(40, 40, 52), 0.9f, 1.25f),
        // Royal blue with a black palette mark on the flank and a yellow tail.
        [4] = new("lanzaoyu", 2.9f, 0.82f, 0.26f, (t, a) =>
        {
            // The two angle ranges mirror each other (25 with 335, 140 with 220), so both flanks
            // carry the same mark.
            var mark = a is > 25 and < 140 or > 220 and < 335;
            // Depends on t alone, so the mark starts at the same length all round, where t
            // overtakes the wave at about 0.31.
            var wave = 0.28f + 0.1f * MathF.Sin(t * 9);
            // The cosine test leaves out angles within about 14.5 degrees of 90 and 270, so a blue
            // stripe stays along the middle of each flank.
            if (mark && t > wave && t < 0.88f && MathF.Abs(MathF.Cos(a * MathF.PI / 180)) > 0.25f) return Rgb(15, 20, 45);
            return Shade(Rgb(28, 92, 235), a);
        }, Rgb(255, 214, 30), Rgb(20, 40, 120), 0.75f, 0.3f),
        // Turquoise green with rosy scale patches and a pale beak.
        [5] = new("yingwuyu", 3.3f, 0.72f, 0.42f, (t, a) =>
        {
            if (t > 0.93f) return Rgb(190, 245, 230);
            // The product of two sines makes a chequer of patches, about seven waves along the
            // body and seven round it. It passes 0.45 only where both sines are strong and of the
            // same sign.
            var scale = MathF.Sin(t * 46) * MathF.Sin(a * MathF.PI / 180 * 7);
            var c = scale > 0.45f ? Rgb(255, 130, 170) : Mix(Rgb(20, 196, 160), Rgb(60, 140, 230), t * 0.6f);
            return Shade(c, a);
        }, Rgb(255, 120, 160), Rgb(40, 180, 210), 0.68f, 0.28f),
    };

    /// <summary>The body's outline along its length: 0 at the tail end, 1 at the nose (the narrow stalk before the tail included).</summary>
    private static float Profile(float t)
    {
        // The sine starts at 0.05 and stops at 0.95 of a half turn, so neither end closes to a
        // point: s is about 0.27 at both. Max keeps Pow from a negative base, which would give
        // NaN, if t strays outside 0 to 1.
        var s = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * (0.05f + 0.9f * t))), 0.7f);
        // Thins the tail end: the profile is about 0.10 at t = 0, against 1 at t = 0.5. From t =
        // 0.32 on the factor is 1.
        var stalk = 0.38f + 0.62f * Smooth(0f, 0.32f, t);
        return s * stalk;
    }

    /// <summary>
    /// Eased step from 0 at a to 1 at b, flat beyond them. The two must differ, since their
    /// difference is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        var k = Math.Clamp((x - a) / (b - a), 0, 1);
        return k * k * (3 - 2 * k);
    }

    /// <summary>A fish model with its rig, animator and clips (no behaviour, no collider: the tank's fish add those).</summary>
    public static GameObject Build(int fishId)
    {
        // An id missing from Looks throws KeyNotFoundException here, before any object is made.
        var look = Looks[fishId];
        var root = new GameObject("mv_" + look.Kind);
        // A node of its own between root and meshes: Pose overwrites its local transform while the
        // swimming states move the root.
        var model = new GameObject("model");
        model.Transform.SetParent(root.Transform, false);
        // The nose points along +Z and the origin sits 42% from the tail end: a length of 3 runs
        // from -1.26 to 1.74.
        var back = -look.Length * 0.42f;
        var front = look.Length * 0.58f;

        var body = new MeshBuilder();
        body.AddLathe(12, 12, t => (new Vector3(0, 0, back + (front - back) * t), look.HalfWidth * Profile(t), look.HalfHeight * Profile(t)), look.Skin);
        // Eyes on both flanks near the nose.
        var eyeT = 0.82f;
        var eyeZ = back + (front - back) * eyeT;
        // Taken from the body's own profile at eyeT, then drawn in to 86% so that the eyeball is
        // partly sunk in the flank.
        var eyeX = look.HalfWidth * Profile(eyeT) * 0.86f;
        foreach (var side in new[] { -1f, 1f })
        {
            var e = look.EyeSize;
            body.AddEllipsoid(new Vector3(side * eyeX, look.HalfHeight * 0.22f, eyeZ), new Vector3(e * 0.6f, e, e), 4, 8, (_, _) => Rgb(250, 250, 250));
            // The pupil must reach further out than the white to be seen: 0.42e + 0.35e = 0.77e,
            // against 0.6e.
            body.AddEllipsoid(new Vector3(side * (eyeX + e * 0.42f), look.HalfHeight * 0.22f, eyeZ + e * 0.1f), new Vector3(e * 0.35f, e * 0.62f, e * 0.62f), 3, 6, (_, _) => Rgb(18, 16, 28));
        }
        Mesh(model, "body", body.Build(look.Kind + "-body"), look.Kind == "shenxiangyu" ? 0.55f : 0.4f);

        // The dorsal and belly fins stand on the body's ridge.
        var fins = new MeshBuilder();
        FinRow(fins, look, back, front, 0.25f, 0.8f, look.DorsalHeight, up: true);
        FinRow(fins, look, back, front, 0.2f, 0.55f, look.DorsalHeight * (look.Kind == "shenxiangyu" ? 0.9f : 0.45f), up: false);
        Mesh(model, "fins", fins.Build(look.Kind + "-fins"), 0.2f, twoSided: true);

        // The tail swings about the end of the body.
        var tail = new GameObject("tail");
        tail.Transform.SetParent(model.Transform, false);
        // The pivot lies 0.05 inside the body's end, so that the joint stays covered as the tail
        // swings.
        tail.Transform.LocalPosition = new Vector3(0, 0, back + 0.05f);
        var tailMesh = new MeshBuilder();
        var h = look.HalfHeight * look.TailSpread * 1.6f;
        var l = look.Length * 0.3f;
        // The outline goes round a forked fin, with tips at -l and the notch at -0.62l. Colour
        // moves from Fin at the root to 85% FinEdge at the tips.
        tailMesh.AddPanel(
        [
            new Vector3(0, 0, 0.05f), new Vector3(0, 0.12f, 0), new Vector3(0, h, -l), new Vector3(0, h * 0.35f, -l * 0.72f),
            new Vector3(0, 0, -l * 0.62f), new Vector3(0, -h * 0.35f, -l * 0.72f), new Vector3(0, -h, -l), new Vector3(0, -0.12f, 0),
        ], p => Mix(look.Fin, look.FinEdge, -p.Z / l * 0.85f));
        Mesh(tail, "tailFin", tailMesh.Build(look.Kind + "-tail"), 0.2f, twoSided: true);

        // Pectoral fins flap on both flanks.
        Transform Pectoral(string name, float side)
        {
            var fin = new GameObject(name);
            fin.Transform.SetParent(model.Transform, false);
            // side is -1 or 1 and mirrors the position here and the panel's x below. Pose writes
            // only the fin's rotation, so this position lasts.
            fin.Transform.LocalPosition = new Vector3(side * look.HalfWidth * 0.8f, -look.HalfHeight * 0.15f, front * 0.35f);
            var m = new MeshBuilder();
            var s = look.HalfHeight * 0.6f;
            m.AddPanel([new Vector3(0, 0, 0.1f), new Vector3(side * s * 0.9f, -s * 0.25f, -s * 0.5f), new Vector3(side * s * 0.6f, -s * 0.55f, -s * 0.95f), new Vector3(0, -0.05f, -s * 0.35f)],
                p => Mix(look.Fin, look.FinEdge, MathF.Abs(p.X) / s));
            Mesh(fin, "pectoral", m.Build(look.Kind + "-" + name), 0.15f, twoSided: true);
            return fin.Transform;
        }

        // The rig is filled before the animator starts, so that the first sample finds its parts.
        var rig = root.AddComponent<FishRig>();
        rig.model = model.Transform;
        rig.tail = tail.Transform;
        rig.finLeft = Pectoral("finL", -1);
        rig.finRight = Pectoral("finR", 1);
        var animator = root.AddComponent<Animator>();
        // One controller can serve all the fish because its samplers are given the object to pose
        // and keep no fish of their own.
        animator.Controller = Controller;
        animator.Play(FishAnimatorData.Swim);
        return root;
    }

    private static void FinRow(MeshBuilder fins, Look look, float back, float front, float from, float to, float height, bool up)
    {
        const int steps = 8;
        var sign = up ? 1 : -1;
        var outline = new List<Vector3>();
        var z0 = back + (front - back) * from;
        var z1 = back + (front - back) * to;
        // A point sunk into the body, at 80% of its height, comes first. The outline then follows
        // the ridge towards the nose and returns along the free edge.
        outline.Add(new Vector3(0, sign * look.HalfHeight * Profile((from + to) / 2) * 0.8f, (z0 + z1) / 2));
        for (var i = 0; i <= steps; i++)
        {
            var t = from + (to - from) * i / steps;
            // At 92% of the body's height the fin's base lies just under the skin, which leaves no
            // gap.
            outline.Add(new Vector3(0, sign * look.HalfHeight * Profile(t) * 0.92f, back + (front - back) * t));
        }
        for (var i = steps; i >= 0; i--)
        {
            // k is 1 at the front of the fin and 0 at its rear. The rise is 0.35 of the height at
            // the front, full near k = 0.52 and about 0.55 at the rear.
            var k = (float)i / steps;
            var t = from + (to - from) * k;
            // Rises towards the back and trails behind it.
            var rise = height * (0.35f + 0.65f * MathF.Sin(MathF.PI * MathF.Pow(1 - k, 0.8f) * 0.9f));
            // The backward shift grows from nothing at the front to 0.35 of the height at the
            // rear.
            outline.Add(new Vector3(0, sign * (look.HalfHeight * Profile(t) * 0.92f + rise), back + (front - back) * t - height * 0.35f * (1 - k)));
        }
        // Closes the free edge onto the first ridge point, which is index 1 because index 0 is the
        // sunken one.
        outline.Add(outline[1]);
        // The absolute value lets one formula colour fins above and below. The minimum of 0.1
        // keeps the divisor from nearing zero.
        fins.AddPanel(outline, p => Mix(look.Fin, look.FinEdge, (MathF.Abs(p.Y) - look.HalfHeight * 0.6f) / Math.Max(0.1f, height)));
    }

    /// <summary>
    /// Puts the mesh on a child object at the parent's origin. Flat panels pass twoSided so that
    /// they show from both flanks.
    /// </summary>
    private static void Mesh(GameObject parent, string name, Mesh3D mesh, float gloss, bool twoSided = false)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<MeshRenderer3D>();
        r.Mesh = mesh;
        r.Gloss = gloss;
        r.TwoSided = twoSided;
    }

    private static AnimatorController? _controller;

    /// <summary>The five animations every fish plays, each posing its rig.</summary>
    public static AnimatorController Controller => _controller ??= MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("fish");
        // The lengths of the three clips that do not loop match the divisors 1.2, 1.6 and 1 in
        // Pose. Changing one alone would cut the motion short or hold its end.
        foreach (var (name, length, loop) in new[]
                 {
                     (FishAnimatorData.Swim, 0.8f, true), (FishAnimatorData.Idle, 2.4f, true), (FishAnimatorData.Laugh, 1.2f, false),
                     (FishAnimatorData.TeZheng, 1.6f, false), (FishAnimatorData.XuanZhuan, 1f, false),
                 })
        {
            // The lambda captures this pass's own name, and an object without a FishRig is left
            // unposed.
            var clip = new AnimationClip(name, length, loop) { Sampler = (o, t) => o.GetComponent<FishRig>()?.Pose(name, t) };
            c.AddState(clip);
        }
        return c;
    }
}
