using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>
/// One key pose of the runner written as joint angles in degrees (x pitch, y yaw, z roll) and bone
/// offsets. Pitch: positive leans a torso forward, swings a limb back and bends a knee; negative
/// swings a limb forward and bends an elbow. "Out" spreads a limb away from the body on either side.
/// </summary>
internal sealed class RunnerPose
{
    private readonly Dictionary<string, Vector3> rot = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> pos = new(StringComparer.Ordinal);

    public RunnerPose() { }

    private RunnerPose(RunnerPose other)
    {
        foreach (var kv in other.rot) rot[kv.Key] = kv.Value;
        foreach (var kv in other.pos) pos[kv.Key] = kv.Value;
    }

    /// <summary>A copy to change without touching this one.</summary>
    public RunnerPose Copy() => new(this);

    public RunnerPose R(string bone, float pitch, float yaw = 0, float roll = 0) { rot[bone] = new Vector3(pitch, yaw, roll); return this; }
    public RunnerPose P(string bone, float x, float y, float z) { pos[bone] = new Vector3(x, y, z); return this; }

    /// <summary>Hips offset and turn: the whole body's height, lean (pitch), facing (yaw) and tilt (roll).</summary>
    public RunnerPose Body(float y, float pitch = 0, float yaw = 0, float roll = 0, float z = 0) =>
        P(RunnerModel.Hips, 0, y, z).R(RunnerModel.Hips, pitch, yaw, roll);

    public RunnerPose Torso(float spine, float chest, float head, float chestYaw = 0, float headYaw = 0) =>
        R(RunnerModel.Spine, spine).R(RunnerModel.Chest, chest, chestYaw).R(RunnerModel.Head, head, headYaw);

    public RunnerPose Leg(char side, float thigh, float knee, float foot = 0, float outward = 0) =>
        R("UpperLeg." + side, thigh, 0, outward * Sign(side)).R("LowerLeg." + side, knee).R("Foot." + side, foot);

    public RunnerPose Arm(char side, float swing, float outward, float elbow, float hand = 0) =>
        R("UpperArm." + side, swing, 0, outward * Sign(side)).R("LowerArm." + side, elbow).R("Hand." + side, hand);

    public RunnerPose Legs(float thigh, float knee, float foot = 0, float outward = 0) =>
        Leg('L', thigh, knee, foot, outward).Leg('R', thigh, knee, foot, outward);

    public RunnerPose Arms(float swing, float outward, float elbow, float hand = 0) =>
        Arm('L', swing, outward, elbow, hand).Arm('R', swing, outward, elbow, hand);

    /// <summary>The same pose seen in a mirror: left and right swap, yaw and roll turn the other way.</summary>
    public RunnerPose Mirrored()
    {
        var m = new RunnerPose();
        foreach (var kv in rot) m.rot[Swap(kv.Key)] = new Vector3(kv.Value.X, -kv.Value.Y, -kv.Value.Z);
        foreach (var kv in pos) m.pos[Swap(kv.Key)] = new Vector3(-kv.Value.X, kv.Value.Y, kv.Value.Z);
        return m;
    }

    /// <summary>Keys every bone, unlisted ones at rest, so a key never leaks a bone from a clip faded out.</summary>
    public Dictionary<string, BonePose> Bake()
    {
        var d = new Dictionary<string, BonePose>(RunnerModel.BoneNames.Length, StringComparer.Ordinal);
        foreach (var bone in RunnerModel.BoneNames)
        {
            var p = pos.TryGetValue(bone, out var v) ? v : Vector3.Zero;
            var r = rot.TryGetValue(bone, out var e) ? MathUtil.FromEuler(e) : Quaternion.Identity;
            d[bone] = new BonePose(p, r);
        }
        return d;
    }

    private static float Sign(char side) => side == 'R' ? 1f : -1f;

    private static string Swap(string bone) =>
        bone.EndsWith(".L", StringComparison.Ordinal) ? bone[..^2] + ".R" :
        bone.EndsWith(".R", StringComparison.Ordinal) ? bone[..^2] + ".L" : bone;
}
