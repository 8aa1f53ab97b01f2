using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>
/// The way to the balloon ride: a balloon in the ride's colours tethered beside the path, which rises
/// into view as the runner comes to the junction (one renderer: envelope, basket and tether).
/// </summary>
internal static class PreBalloonArt
{
    /// <summary>
    /// Where the balloon is moored: right of the path, clear of the lanes and the verge's props. The piece
    /// leaves the junction to the left, so its right side is what a runner coming to the junction faces.
    /// </summary>
    private static readonly Vector3 Peg = new(5.5f, PieceArt.GroundY, 9f);
    /// <summary>Height of the basket's floor over the peg at rest, and the envelope's radius.</summary>
    private const float BasketHeight = 5.5f, Radius = 1.8f;

    private static Mesh? mesh;

    /// <summary>The peg in the piece's own mesh, the balloon as a moving part of every copy.</summary>
    public static void Add(PieceArt a)
    {
        Post(a, Frame.Origin, Peg.X, Peg.Z, Peg.Y, Peg.Y + 0.5f, 0.22f, a.Pal.Bark, a.Pal.Accent);
        a.Attachments.Add(Balloon);
    }

    private static void Balloon(GameObject root, PieceArt art)
    {
        LazyInitializer.EnsureInitialized(ref mesh, () => BuildMesh());
        var go = new GameObject("balloon_prepiece", root.Transform);
        var prop = go.AddComponent<KestanRun.Enemies.BalloonPrePiece>();
        var r = new GameObject("balloon_tethered", go.Transform).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = art.Pal.Material;
        r.transform.localPosition = art.Flip(new Frame(Peg + new Vector3(0f, BasketHeight, 0f), 0f)).Position;
        prop.Balloon = r;
        prop.RiseDepth = BasketHeight;
    }

    // Basket at the origin; the tether runs from under it down past the peg, so it still reaches the
    // ground while the balloon is low at the start of its rise.
    private static Mesh BuildMesh()
    {
        var m = new MeshBuilder();
        BalloonArt.Balloon(m, Vector3.Zero, Radius, KestanRun.Content.BalloonProp.Coral, KestanRun.Content.BalloonProp.CreamStripe);
        var lo = new Vector3(0f, -BasketHeight * 2f - 0.3f, 0f);
        var hi = new Vector3(0f, -0.35f, 0f);
        var w = new Vector3(0.05f, 0f, 0f);
        var d = new Vector3(0f, 0f, 0.05f);
        // Two crossed two-sided strips: a line seen from any side.
        m.AddQuad(lo - w, hi - w, hi + w, lo + w, KestanRun.Content.BalloonProp.Rope);
        m.AddQuad(lo + w, hi + w, hi - w, lo - w, KestanRun.Content.BalloonProp.Rope);
        m.AddQuad(lo - d, hi - d, hi + d, lo + d, KestanRun.Content.BalloonProp.Rope);
        m.AddQuad(lo + d, hi + d, hi - d, lo - d, KestanRun.Content.BalloonProp.Rope);
        return m.ToMesh("balloon-prepiece");
    }
}
