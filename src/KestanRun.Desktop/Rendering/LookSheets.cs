/*
 * Builds small scenes, renders them in a real window and saves screenshots as PNG files for the
 * look command. Run picks one of three branches: Icons lays out a grid of interface icons, Runner
 * poses character models, and Track joins track pieces and then shows the pickups. Runner sets its
 * scenes up through Stage, holds poses with Freeze and saves through Shoot, with Sheet stacking
 * several shots into one image; Track uses Lay, SetUpLook and PlaceCamera instead. Objects are
 * built first, then started with StartPending, then rendered for two or three frames, of which the
 * last is saved. A picture that cannot be written raises an IOException, which Run turns into exit
 * code 1.
 */
using System.Numerics;
using KestanRun.Content;
using KestanRun.Content.Character;
using KestanRun.Content.Track;
using KestanRun.Engine;
using Raylib_cs;
using Camera = KestanRun.Engine.Camera;
using EngineColor = KestanRun.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = KestanRun.Engine.Transform;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Desktop;

/// <summary>
/// Pictures for a person to look at (<c>--look runner OUT</c>, <c>--look track OUT</c>): the runner's
/// poses, sheets of every clip and film strips; track pieces laid end to end in the game's light.
/// They judge nothing; the file names are printed on standard output.
/// </summary>
internal static class LookSheets
{
    /// <summary>
    /// Any word other than "runner" or "icons" gives the track pictures. The paths are printed
    /// after the whole set is done, so a failure part way prints none of them, though pictures
    /// already saved stay in the folder.
    /// </summary>
    public static int Run(string what, string folder)
    {
        Directory.CreateDirectory(Path.GetFullPath(folder));
        try
        {
            var written = what switch { "runner" => Runner(folder), "icons" => Icons(folder), _ => Track(folder) };
            foreach (var p in written) Console.Out.WriteLine(p);
            return Head.ExitOk;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"kestanrun: could not write pictures to {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Turns a failed save, reported as false, into the exception that Run catches, so the
    /// remaining pictures are not attempted.
    /// </summary>
    private static void Written(bool ok, string path)
    {
        if (!ok) throw new IOException("could not write " + path);
    }

    // ---- The interface's icons ----

    // Every icon of the sheet at the two sizes the interface mostly shows them, with its name, on a dark and a light ground.
    private static List<string> Icons(string folder)
    {
        var written = new List<string>();
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        new GameObject("camera", scene).AddComponent<Camera>().BackgroundColor = EngineColor.Hex("#1d2b36");
        var ui = KestanRun.Engine.UI.UIRoot.Attach(scene);
        KestanRun.UI.UIIcons.Register(ui);
        var icons = KestanRun.UI.UIIcons.All;
        const int perRow = 10;
        for (int i = 0; i < icons.Count; i++)
        {
            // Ten icons to a row: icon 13 is in column 3 of row 1, at x = 70 + 360 = 430 and y =
            // 60 + 130 = 190. Positions below take -y, because moving down from the top-left
            // anchor is negative.
            float x = 70 + (i % perRow) * 120, y = 60 + (i / perRow) * 130;
            var big = KestanRun.UI.UIIcons.Icon("big" + i, icons[i].Name, 64f);
            big.Anchor = KestanRun.Engine.UI.UIAnchor.TopLeft;
            big.Position = new Vector2(x, -y);
            ui.Add(big);
            var small = KestanRun.UI.UIIcons.Icon("small" + i, icons[i].Name, 30f);
            small.Anchor = KestanRun.Engine.UI.UIAnchor.TopLeft;
            small.Position = new Vector2(x + 50, -y + 30);
            ui.Add(small);
            var label = new KestanRun.Engine.UI.UILabel("name" + i, icons[i].Name.Replace("storeItem", "").Replace("@2x", ""), 13f)
            { Anchor = KestanRun.Engine.UI.UIAnchor.TopLeft, Position = new Vector2(x + 10, -y - 48), color = EngineColor.White };
            ui.Add(label);
        }
        // Using variables are disposed in reverse order, so both renderers go before the window
        // whose GL context they draw with.
        using var renderer = new SceneRenderer { DrawSky = false };
        using var uiRenderer = new UIRenderer();
        uiRenderer.Attach(ui);
        var path = Path.Combine(folder, "icons.png");
        bool ok = false;
        for (int frame = 0; frame < 3; frame++)
        {
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            uiRenderer.Draw(KestanRun.Engine.UI.UIRoot.For(scene));
            // Taken after the scene and the interface are drawn and before the frame ends, so both
            // are in the picture.
            if (frame == 2) ok = RaylibWindow.Screenshot(path);
            RaylibWindow.EndFrame();
        }
        Written(ok, path);
        written.Add(path);
        scene.Dispose();
        return written;
    }

    // ---- The runner on the opening meadow ----

    // Clip and moment of each pose shown: mid-flight of the run, top of the tuck, the held slide.
    private static readonly (string clip, float time, float lift)[] Poses = { ("Run01", 0.25f, 0f), ("Jump01", 0.32f, 0.7f), ("Slide01", 0f, 0f) };

    /// <summary>
    /// Runs in two stages: single pictures from one shared scene, then sheets and strips, for which
    /// Sheet builds a window and scene of its own each time. The paths come back in the order they
    /// were saved.
    /// </summary>
    private static List<string> Runner(string folder)
    {
        var written = new List<string>();
        // A block rather than a plain using declaration, so this window is closed before Sheet
        // opens the next one.
        using (var window = new RaylibWindow())
        {
            var scene = new Scene();
            var (cam, models) = Stage(scene, Poses.Length);
            // Posed once here; Freeze sets the clip's speed to 0, so the scene steps inside Shoot
            // do not move the pose on.
            for (int i = 0; i < Poses.Length; i++) Freeze(models[i], Poses[i].clip, Poses[i].time);
            using var renderer = new SceneRenderer();

            // Chase camera: 4 behind, 2.5 up, looking ahead down the path.
            const float z = 6f;
            // The i - 1 centres exactly three models, at x = -1.5, 0 and 1.5, so a change to the
            // number of poses needs a change here too.
            for (int i = 0; i < models.Length; i++) models[i].Transform.position = new Vector3((i - 1) * 1.5f, Poses[i].lift, z);
            cam.transform.position = new Vector3(0, 2.5f, z - 4f);
            cam.transform.LookAt(new Vector3(0, 1f, z + 4f));
            written.Add(Shoot(scene, renderer, Path.Combine(folder, "runner-behind.png"), null));

            // From the runner's right, close enough to read the joints.
            for (int i = 0; i < models.Length; i++) models[i].Transform.position = new Vector3(0, Poses[i].lift, z + (i - 1) * 1.6f);
            // Seen along the x axis, models side by side would hide one another, so they are
            // spread along z instead.
            cam.transform.position = new Vector3(4.2f, 1.0f, z);
            cam.transform.LookAt(new Vector3(0, 0.85f, z));
            written.Add(Shoot(scene, renderer, Path.Combine(folder, "runner-side.png"), null));

            // Close up, one turned toward the camera and one away, to judge the face, hat and scarf.
            for (int i = 0; i < models.Length; i++) Freeze(models[i], "Run01", 0.12f);
            models[0].Transform.SetPositionAndRotation(new Vector3(-0.55f, 0, z), MathUtil.FromEuler(new Vector3(0, 150f, 0)));
            models[1].Transform.SetPositionAndRotation(new Vector3(0.55f, 0, z), MathUtil.FromEuler(new Vector3(0, -25f, 0)));
            // Only two models are wanted in the close-up; the third would otherwise still stand
            // where the side view left it.
            models[2].SetActive(false);
            cam.transform.position = new Vector3(0.3f, 1.45f, z - 2.6f);
            cam.transform.LookAt(new Vector3(0, 1.0f, z));
            written.Add(Shoot(scene, renderer, Path.Combine(folder, "runner-closeup.png"), null));

            // The five characters side by side, facing the camera and then as the chase camera sees them.
            foreach (var m in models) m.SetActive(false);
            // The cast is built in the same scene, after the three posed models are hidden, so
            // both pictures reuse the scenery, camera and renderer.
            var cast = new GameObject[CharacterLooks.All.Length];
            for (int i = 0; i < cast.Length; i++)
            {
                cast[i] = RunnerModel.Build(scene, null, CharacterLooks.All[i]);
                Freeze(cast[i], "Run01", 0.12f);
            }
            // Stage has already started what existed then; these models were added later and need
            // their own start before the next picture.
            scene.StartPending();
            foreach (var (name, turn) in new[] { ("characters-front.png", 180f), ("characters-behind.png", 0f) })
            {
                // The i - 2 centres five characters, from x = -2.2 to 2.2; the labels below repeat
                // the same spacing so each name stays over its character.
                for (int i = 0; i < cast.Length; i++)
                    cast[i].Transform.SetPositionAndRotation(new Vector3((i - 2) * 1.1f, 0, z), MathUtil.FromEuler(new Vector3(0, turn, 0)));
                cam.transform.position = new Vector3(0, 1.5f, z - 5.2f);
                cam.transform.LookAt(new Vector3(0, 1.05f, z));
                var labels = new List<(string text, Vector3 at)>();
                for (int i = 0; i < cast.Length; i++) labels.Add((CharacterLooks.All[i].Name, new Vector3((i - 2) * 1.1f, 2.45f, z)));
                written.Add(Shoot(scene, renderer, Path.Combine(folder, name), labels));
            }
            scene.Dispose();
        }

        // Every clip at 40 % of its length, from the side and from behind.
        var rows = RunnerClips.ClipNames.Chunk(6).Select(r => r.Select(n => (n, n, 0.4f)).ToArray()).ToList();
        // Each row holds at most six clips, which is the number of models Sheet has to pose.
        foreach (bool side in new[] { true, false })
            written.Add(Sheet(Path.Combine(folder, side ? "runner-sheet-side.png" : "runner-sheet-behind.png"), rows, side));

        (string, string, float)[] Strip(string clip, int frames, bool loop) =>
            Enumerable.Range(0, frames).Select(i => ($"{clip} {i}", clip, loop ? i / (float)frames : i / (frames - 1f))).ToArray();
        // A looping strip leaves out the end, which equals the start: six frames fall at 0, 1/6
        // and so on up to 5/6. A one-shot strip includes it, at 0, 0.2 and so on up to 1, so the
        // final pose is shown.
        var moves = new List<(string, string, float)[]> { Strip("Run01", 6, true), Strip("Jump01", 6, false), Strip("Jump02", 6, false) };
        var falls = new List<(string, string, float)[]>
        {
            Strip("RunStumble01", 6, false), Strip("WallFail01", 6, false),
            Strip("SlideEnter02", 3, false).Concat(Strip("Slide02", 3, true)).ToArray(),
        };
        written.Add(Sheet(Path.Combine(folder, "runner-strips-moves.png"), moves, true));
        written.Add(Sheet(Path.Combine(folder, "runner-strips-falls.png"), falls, true));
        return written;
    }

    /// <summary>
    /// Renders rows of up to six (label, clip, fraction of its length) poses, one picture a row, and
    /// stacks the middle bands of the pictures into one image.
    /// </summary>
    private static string Sheet(string path, List<(string label, string clip, float fraction)[]> rows, bool fromSide)
    {
        // Also the number of models built; entries past the sixth in a row would not be drawn.
        const int perRow = 6;
        const float z = 6f, spacing = 1.6f;
        // The band kept from each picture runs from pixel row 120 to 590, which cuts away empty
        // sky and foreground.
        const int bandTop = 120, bandHeight = 470;
        using var window = new RaylibWindow();
        var scene = new Scene();
        var (cam, models) = Stage(scene, perRow);
        using var renderer = new SceneRenderer();
        if (fromSide)
        {
            // From the right and a little behind, as the sun lights it: limbs read.
            cam.transform.position = new Vector3(6.4f, 1.5f, z - 0.6f);
            cam.transform.LookAt(new Vector3(0, 0.85f, z));
        }
        else
        {
            // The chase camera's side of things: leans and tilts read.
            cam.transform.position = new Vector3(0, 2.4f, z - 5.2f);
            cam.transform.LookAt(new Vector3(0, 0.8f, z + 1f));
        }
        // Held in main memory and filled a row at a time; three rows make it 1410 pixels high.
        var sheet = Raylib.GenImageColor(1280, bandHeight * rows.Count, RlColor.Black);
        for (int row = 0; row < rows.Count; row++)
        {
            var labels = new List<(string, Vector3)>();
            for (int i = 0; i < perRow; i++)
            {
                var go = models[i];
                // Models are reused from row to row, so a shorter row must hide the spare ones or
                // they would show the previous row's poses.
                go.SetActive(i < rows[row].Length);
                if (i >= rows[row].Length) continue;
                var (label, clip, fraction) = rows[row][i];
                // Centres six models around zero, from -4 to 4 in steps of 1.6.
                float offset = (i - (perRow - 1) * 0.5f) * spacing;
                // The spread runs across the camera's view: along z when seen from the side, along
                // x from behind.
                var pos = fromSide ? new Vector3(0, 0, z + offset) : new Vector3(offset, 0, z);
                go.Transform.position = pos;
                // A fraction of 0.4 in a clip 1.5 seconds long gives 0.6 seconds. A clip the model
                // lacks counts as length 0, and Freeze then leaves the pose as it was.
                Freeze(go, clip, (go.GetComponent<Animation>()![clip]?.length ?? 0f) * fraction);
                labels.Add((label, pos));
            }
            // The row goes through a temporary file beside the sheet, which is loaded back, copied
            // and deleted below.
            var shot = Shoot(scene, renderer, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $"sheet-row{row}.png"), labels);
            var img = Raylib.LoadImage(shot);
            // Source and target are the same size, so nothing is scaled; row 1's band lands at y =
            // 470, right under row 0's.
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, bandTop, 1280, bandHeight), new Rectangle(0, row * bandHeight, 1280, bandHeight), RlColor.White);
            Raylib.UnloadImage(img);
            File.Delete(shot);
        }
        bool ok = Raylib.ExportImage(sheet, Path.GetFullPath(path));
        // Released before Written can throw, so a failed export does not leave the image
        // allocated.
        Raylib.UnloadImage(sheet);
        scene.Dispose();
        Written(ok, path);
        return path;
    }

    /// <summary>The opening meadow in the base set's light, a camera and some runners.</summary>
    private static (Camera cam, GameObject[] models) Stage(Scene scene, int count)
    {
        // Must come before the camera is set up, since the background colour is read from the fog
        // colour this sets.
        GameScene.ApplyBaseLook(scene);
        var cam = new GameObject("camera", scene).AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = scene.Render.FogColor;
        BaseScenery.BuildOpening(scene, new GameObject("scenery", scene).Transform);
        var models = new GameObject[count];
        for (int i = 0; i < count; i++) models[i] = RunnerModel.Build(scene);
        // Started here so that callers can pose the models with Freeze as soon as they get them.
        scene.StartPending();
        return (cam, models);
    }

    /// <summary>
    /// Plays the clip, moves it to the given time in seconds, stops it there and samples at once,
    /// so the pose is in place without waiting for a scene step. If the clip cannot be played, the
    /// model is left as it was.
    /// </summary>
    private static void Freeze(GameObject model, string clip, float time)
    {
        var anim = model.GetComponent<Animation>()!;
        if (!anim.Play(clip)) return;
        var s = anim[clip]!;
        s.Time = time;
        s.Speed = 0f;
        anim.Sample();
    }

    /// <summary>
    /// Steps and draws the scene twice, then returns the path it was given so that callers can add
    /// it to their list. Labels are drawn after the scene, so they lie on top of it, centred on
    /// their point and 10 pixels below it. A null or empty list draws none.
    /// </summary>
    private static string Shoot(Scene scene, SceneRenderer renderer, string path, List<(string text, Vector3 at)>? labels)
    {
        bool ok = false;
        // The first frame uploads meshes; the second is the picture.
        for (int frame = 0; frame < 2; frame++)
        {
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            if (labels != null)
                foreach (var (text, at) in labels)
                    if (Project(scene.Render.MainCamera!, at, out var p))
                        Raylib.DrawText(text, (int)p.X - Raylib.MeasureText(text, 18) / 2, (int)p.Y + 10, 18, RlColor.Black);
            if (frame == 1) ok = RaylibWindow.Screenshot(path);
            RaylibWindow.EndFrame();
        }
        Written(ok, path);
        return path;
    }

    /// <summary>Screen pixel of a world point, with the renderer's projection.</summary>
    private static bool Project(Camera cam, Vector3 world, out Vector2 pixel)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The field of view is vertical, and the horizontal extent follows from the window's
        // shape. At 60 degrees in a 1280 by 720 window, tanY is about 0.577 and tanX about 1.026.
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad), tanX = tanY * w / h;
        // The conjugate undoes the camera's rotation, giving a point with x to the right, y up and
        // z ahead.
        var local = Vector3.Transform(world - cam.transform.position, Quaternion.Conjugate(cam.transform.rotation));
        pixel = default;
        // A point beside or behind the camera would divide by zero or come out mirrored, so it
        // gets no pixel and its label is skipped.
        if (local.Z <= 0.01f) return false;
        // Maps -1..1 to the window, with y flipped because pixels count downwards. In that same
        // window, a point 10 ahead and 1 up lands at about (640, 298).
        pixel = new Vector2((local.X / (local.Z * tanX) * 0.5f + 0.5f) * w, (0.5f - local.Y / (local.Z * tanY) * 0.5f) * h);
        return true;
    }

    // ---- Track pieces laid end to end ----

    // Name, pieces (":R" takes a junction's right exit), the piece the camera stands at, and whether it looks from high above.
    private static readonly (string name, string[] pieces, float at, bool high)[] TrackShots =
    {
        ("meadow", MeadowPieces, 1f, false),
        ("meadow_high", MeadowPieces, 0f, true),
    };

    /// <summary>
    /// A property rather than a field, because TrackShots above reads it while static fields are
    /// being initialised in textual order; a field declared here would still be null then.
    /// </summary>
    private static string[] MeadowPieces => new[]
    {
        "straight_a", "jump_over_a", "straight_b", "turn_left_a", "straight_d", "gap_small_a", "slide_under_a",
        "junction_a", "straight_a", "curve_a", "stumble_a", "gap_large_a",
    };

    /// <summary>
    /// Takes one picture per entry of TrackShots, each in a fresh scene but with one window and
    /// renderer, then two of the pickups. The returned lines carry draw and triangle counts after
    /// the path.
    /// </summary>
    private static List<string> Track(string folder)
    {
        // Comes first because Lay looks the pieces up by path in the resources.
        TrackArt.RegisterAll();
        var written = new List<string>();
        using var window = new RaylibWindow();
        using var renderer = new SceneRenderer();
        foreach (var (name, pieces, at, high) in TrackShots)
        {
            var scene = new Scene();
            var laid = Lay(scene, pieces);
            var cam = SetUpLook(scene);
            // Needs the list from Lay, since the camera is placed relative to one of the laid
            // pieces.
            PlaceCamera(cam.transform, laid, at, high);
            scene.StartPending();
            var path = Path.Combine(folder, name + ".png");
            bool ok = false;
            // The scene is not stepped between these frames, so all three draw the same moment.
            for (int frame = 0; frame < 3; frame++)
            {
                RaylibWindow.BeginFrame();
                renderer.Render(scene);
                if (frame == 2) ok = RaylibWindow.Screenshot(path);
                RaylibWindow.EndFrame();
            }
            Written(ok, path);
            // The renderer's counts are those of the frame just saved; they have to be read before
            // the next scene is rendered.
            written.Add($"{path}: {renderer.DrawCalls} draws, {renderer.Triangles} triangles");
            scene.Dispose();
        }
        written.Add(Pickups(renderer, folder, close: true));
        written.Add(Pickups(renderer, folder, close: false));
        return written;
    }

    /// <summary>
    /// The order here is the order in the pictures: across the row in the close one, away from the
    /// camera in the other.
    /// </summary>
    private static readonly BonusItemType[] PickupRow =
    {
        BonusItemType.Coin, BonusItemType.CoinDouble, BonusItemType.CoinTriple, BonusItemType.Gem, BonusItemType.MegaCoin,
        BonusItemType.Vacuum, BonusItemType.Boost, BonusItemType.Poof, BonusItemType.ScoreBonus, BonusItemType.TornadoToken, BonusItemType.Shield,
    };

    /// <summary>
    /// Every coin and pickup on a straight stretch: close, side by side with their names; or down the track
    /// from the chase camera, one every few metres across the lanes, as a runner meets them.
    /// </summary>
    private static string Pickups(SceneRenderer renderer, string folder, bool close)
    {
        // Both registrations have to precede the loop below, which loads each item's prefab by its
        // template path.
        CoinArt.Register();
        PickupArt.Register();
        var scene = new Scene();
        Lay(scene, new[] { "straight_a", "straight_b", "straight_a", "straight_d", "straight_a", "straight_b" });
        var cam = SetUpLook(scene);
        var labels = new List<(string text, Vector3 at)>();
        for (int i = 0; i < PickupRow.Length; i++)
        {
            var kind = PickupRow[i];
            var go = scene.Instantiate(Resources.Load<Prefab>(BonusItem.TemplatePath(kind))!);
            var item = go.GetComponent<BonusItem>()!;
            bool coin = BonusItem.IsCoinType(kind);
            float height = coin ? 0.95f : 2.75f;
            // Close, eleven items are centred from x = -6.5 to 6.5 at one distance. On the track
            // they take the lanes in turn: item 4 is in the middle lane at z = 9 + 14 = 23, and
            // the last is at z = 44.
            Vector3 at = close
                ? new Vector3((i - (PickupRow.Length - 1) * 0.5f) * 1.3f, height, 12f)
                : new Vector3(((i % 3) - 1) * 0.85f, height, 9f + i * 3.5f);
            go.Transform.position = at;
            // Turned part way, as the spin leaves them most of the time.
            go.Transform.rotation = MathUtil.FromEuler(new Vector3(0, coin ? -30f : 0f, 0));
            if (item.Spinner != null) item.Spinner.localRotation = MathUtil.FromEuler(new Vector3(0, -25f, 0));
            // The shadow's height is given relative to the item: -0.8 for a coin at 0.95 and -2.6
            // for a pickup at 2.75, so both come to 0.15 in the world.
            item.SetShadowHeight(0.15f - height);
            if (close) labels.Add((kind.ToString(), at with { Y = 0.2f }));
        }
        if (close)
        {
            cam.transform.position = new Vector3(0, 2.2f, 3.5f);
            cam.transform.LookAt(new Vector3(0, 1.6f, 12f));
        }
        else
        {
            // The chase camera's height and distance behind a runner at the start of the stretch.
            cam.transform.position = new Vector3(0, 4.5f, 0f);
            cam.transform.LookAt(new Vector3(0, 1.5f, 16f));
        }
        scene.StartPending();
        var path = Path.Combine(folder, close ? "pickups_close.png" : "pickups_track.png");
        // For the track view the label list is empty, so no names are drawn. The returned path is
        // not needed, as the line below adds the counts to it.
        Shoot(scene, renderer, path, labels);
        string line = $"{path}: {renderer.DrawCalls} draws, {renderer.Triangles} triangles";
        scene.Dispose();
        return line;
    }

    /// <summary>
    /// Where a piece was set down and its heading in degrees at its entry, kept for PlaceCamera.
    /// </summary>
    private readonly record struct Laid(GameObject piece, Vector3 entry, float yaw);

    /// <summary>Each piece's first marker on the last marker before it, turned by its heading.</summary>
    private static List<Laid> Lay(Scene scene, string[] names)
    {
        var laid = new List<Laid>();
        // Position and heading of the open end so far; the first piece starts at the origin,
        // facing along z.
        var pos = Vector3.Zero;
        float yaw = 0f;
        foreach (var entry in names)
        {
            // "junction_a:R" loads "junction_a" and carries on from the last marker of its
            // alternative path; without the suffix the main path is used.
            bool right = entry.EndsWith(":R", StringComparison.Ordinal);
            var name = right ? entry[..^2] : entry;
            var prefab = Resources.Load<Prefab>(TrackArt.PathOf(name)!)!;
            var go = scene.Instantiate(prefab);
            go.Transform.position = pos;
            go.Transform.rotation = MathUtil.FromEuler(new Vector3(0, yaw, 0));
            laid.Add(new Laid(go, pos, yaw));
            var data = go.GetComponent<TrackPieceData>()!;
            // Read after the piece is placed and turned, because its markers move with it; before
            // that they would give the end of a piece at its prefab's position.
            var last = (right ? data.AltPathLocations : data.PathLocations)[^1];
            pos = last.position;
            // Only the heading is carried on, so a marker's tilt does not tip the pieces after it.
            yaw = last.eulerAngles.Y;
        }
        return laid;
    }

    /// <summary>
    /// Sets the light and returns a camera still at its default place; the caller positions it.
    /// </summary>
    private static Camera SetUpLook(Scene scene)
    {
        // The game's own look: morning sky, pale haze from 45 to 150.
        GameScene.ApplyBaseLook(scene);
        var r = scene.Render;
        var cam = new GameObject("Main Camera", scene).AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        // The background takes the fog's colour so that distant pieces fade into it without an
        // edge.
        cam.BackgroundColor = r.FogColor;
        return cam;
    }

    /// <summary>
    /// The whole part of "at" picks the piece and the fraction moves on along its heading, 10 units
    /// to a whole: 1.5 means 5 units past the entry of piece 1. Turning by the piece's heading
    /// keeps the view along the track after a bend.
    /// </summary>
    private static void PlaceCamera(Transform cam, List<Laid> laid, float at, bool high)
    {
        // Clamped so that the index stays within the laid pieces; the list must not be empty.
        int i = Math.Clamp((int)at, 0, laid.Count - 1);
        var l = laid[i];
        var fwd = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(new Vector3(0, l.yaw, 0)));
        var p = l.entry + fwd * ((at - i) * 10f);
        if (high)
        {
            // 10 behind and 38 up, aimed at a point 40 ahead on the ground, so the view slants
            // down over many pieces.
            cam.position = p - fwd * 10f + new Vector3(0, 38f, 0);
            cam.LookAt(p + fwd * 40f);
        }
        else
        {
            // 7 behind and 4.5 up, aimed 8 ahead and 1 above the ground.
            cam.position = p - fwd * 7f + new Vector3(0, 4.5f, 0);
            cam.LookAt(p + fwd * 8f + Vector3.UnitY);
        }
    }
}
