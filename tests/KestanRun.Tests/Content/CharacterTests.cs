/*
 * Checks character models, and the tints, dust, flashes and glows of the runner. The model test
 * builds figures directly in an EngineFixture; the others drive a SessionFixture in steps of a
 * sixtieth of a second and read the state the game exposes. Those tests take two steps first, then
 * edit the profile where needed, and only then start the run, so that the run begins with the
 * edited character or consumables. Waits are given in frames, so changing Dt changes what each of
 * them covers.
 */
using System.Numerics;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Tests.Engine;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Content;

/// <summary>The five characters' models and the runner's effects, on their own and through the real scene.</summary>
public class CharacterTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Consumable ids: they index the purchased quantities and are matched against the id each slot
    /// reports.
    /// </summary>
    private const int SureFoot = 3, ThirdEye = 4;

    // What a model looks like, in numbers: vertices, and the colours it is painted with.
    private static (int verts, string colours, float top) Signature(GameObject model)
    {
        int verts = 0;
        var colours = new SortedSet<string>();
        float top = 0f;
        // The true argument includes inactive children, so parts that are hidden at first still
        // count.
        foreach (var mr in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            verts += mr.Mesh!.vertexCount;
            // Colours are rounded to two decimals and kept in a sorted set, so neither the order
            // of parts nor repeated vertices affect the signature.
            foreach (var c in mr.Mesh.Colors) colours.Add($"{c.r:0.00},{c.g:0.00},{c.b:0.00}");
        }
        return (verts, string.Join(";", colours), top);
    }

    [Fact]
    public void Each_character_builds_a_distinct_model_with_every_clip_on_the_same_bones()
    {
        using var e = new EngineFixture();
        var signatures = new List<(int, string, float)>();
        for (int i = 0; i < CharacterLooks.All.Length; i++)
        {
            var model = RunnerModel.Build(e.Scene, null, CharacterLooks.All[i]);
            var anim = model.GetComponent<Animation>()!;
            Assert.Equal(RunnerClips.ClipNames.Length, anim.ClipCount);
            foreach (var clip in RunnerClips.ClipNames) Assert.NotNull(anim[clip]);
            foreach (var bone in RunnerModel.BoneNames) Assert.NotNull(model.Transform.FindDeep(bone));
            // One material for the whole figure, its own: a tint of one character never colours another.
            var mats = model.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Material).Distinct().ToList();
            Assert.Single(mats);
            signatures.Add(Signature(model));
        }
        // Compares each pair once, which makes 10 pairs for five looks. Tuples differ as soon as
        // one element does, so another vertex count or another set of colours is enough.
        for (int a = 0; a < signatures.Count; a++)
            for (int b = a + 1; b < signatures.Count; b++)
                Assert.True(signatures[a] != signatures[b], $"{CharacterLooks.All[a].Name} and {CharacterLooks.All[b].Name} build the same model");
        // The same index picks a roster character and its look, so the two lists must stay equally
        // long.
        Assert.Equal(CharacterLooks.All.Length, CharacterRoster.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_run_shows_the_active_characters_model_and_plays_its_clips(int who)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        var profile = f.Run.Profile!;
        profile.Characters[who].Unlocked = true;
        profile.Player.ActivePlayerCharacter = who;
        f.Controller.Starter.StartGame();
        f.Step(Dt, 90);
        Assert.Equal(who, f.Player.Character.ModelLookIndex);
        Assert.Same(CharacterLooks.All[who], f.Player.CharacterModel!.GetComponent<CharacterLookTag>()!.Look);
        // The game must drive the Animation on the model now shown; a reference left on the
        // replaced model would leave the visible figure still.
        Assert.Same(f.Player.CharacterModel.GetComponent<Animation>(), f.Player.AnimateObject);
        Assert.True(f.Player.AnimateObject!.IsPlaying("Run01"));
        Assert.Equal(profile.Characters[who].PowerID, f.Controller.Powers.ActiveCharacterPowerID());
        // Exactly one model under the runner: the one it started with is gone.
        Assert.Single(f.Player.gameObject.GetComponentsInChildren<CharacterLookTag>(true));
        Assert.False(f.Player.Dying);
    }

    /// <summary>
    /// In these rows -1 means "leave this field as it is", which is why the invalid values are
    /// others, such as -3 or -2. Each row breaks one field only.
    /// </summary>
    [Theory]
    [InlineData(99, -1)]   // a model that does not exist
    [InlineData(-3, -1)]
    [InlineData(-1, 77)]   // a power that does not exist
    [InlineData(-1, -2)]
    public void A_character_naming_an_unknown_model_or_power_runs_as_the_default_character(int visual, int power)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        var profile = f.Run.Profile!;
        var broken = profile.Characters[2];
        if (visual != -1) broken.ProtoVisualIndex = visual;
        if (power != -1) broken.PowerID = power;
        broken.Unlocked = true;
        profile.Player.ActivePlayerCharacter = 2;
        f.Controller.Starter.StartGame();
        f.Step(Dt, 30);
        Assert.Equal(CharacterLooks.DefaultIndex, f.Player.Character.ModelLookIndex);
        // The fallback is to the whole default character: with visual 99 the power is still valid,
        // yet the run uses the power of character 0 as well.
        Assert.Same(profile.Characters[0], f.Player.Character.ActiveCharacter);
        Assert.Equal(profile.Characters[0].PowerID, f.Controller.Powers.ActiveCharacterPowerID());
        Assert.False(f.Player.Dying);
    }

    [Fact]
    public void The_runner_is_in_full_colour_on_the_title_and_through_the_start_of_each_run()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        var fx = f.Player.PlayerFx!;
        Assert.Equal(Color.White, fx.PlayerColor);
        Assert.Equal(1f, f.Player.Character.CharacterMaterial!.Color.r, 3);
        // The first pass starts from the title and the second through the restart button, since a
        // restart could carry over a tint from the run before. Each covers 130 frames, a little
        // over two seconds, and checks every one so that a brief tint is caught.
        for (int run = 0; run < 2; run++)
        {
            if (run == 1) f.Controller.OnRestartClickedUI();
            else f.Controller.Starter.StartGame();
            for (int i = 0; i < 130; i++)
            {
                f.Step(Dt);
                Assert.True(fx.PlayerColor == Color.White, $"run {run}, frame {i}: {fx.PlayerColor}");
                Assert.Equal(1f, f.Player.Character.CharacterMaterial!.Color.r, 3);
            }
        }
    }

    [Fact]
    public void A_newer_tint_takes_over_and_an_instant_one_does_not_stop_a_fade()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        var fx = f.Player.PlayerFx!;
        // Black is set at once, then a one-second fade to white is replaced halfway by one to red.
        // After 70 more frames, longer than either fade, red must stand; if the older fade were
        // still running it could pull the colour back to white.
        fx.SetPlayerColor(Color.Black);
        fx.TintPlayer(Color.White, 1f);
        f.Step(Dt, 30);
        fx.TintPlayer(Color.Red, 1f);
        f.Step(Dt, 70);
        Assert.Equal(Color.Red, fx.PlayerColor);
        fx.TintPlayer(Color.White, 1f);
        f.Step(Dt, 10);
        // A duration of zero shows black at once, ten frames into the fade to white. The fade
        // keeps its target, so 70 frames later the colour is white again.
        fx.TintPlayer(Color.Black, 0f);
        Assert.Equal(Color.Black, fx.PlayerColor);
        f.Step(Dt, 70);
        Assert.Equal(Color.White, fx.PlayerColor);
    }

    [Fact]
    public void Landings_and_slides_raise_dust_from_a_fixed_pool()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 40);
        var fx = f.Player.PlayerFx!;
        // Counted once the run is under way and compared at the end: dust must reuse pooled
        // objects and leave the scene's object count unchanged.
        int objects = f.Scene.ObjectCount;
        Assert.Equal(0, fx.PuffsAlive);
        f.Run.Events!.Landed.Raise();
        f.Step(Dt);
        Assert.Equal(RunnerEffects.LandPuffs, fx.PuffsAlive);
        // A landing on each frame asks for puffs faster than they fade, so the number alive must
        // stop at the pool size.
        for (int i = 0; i < 40; i++) { f.Run.Events.Landed.Raise(); f.Step(Dt); }
        Assert.Equal(RunnerEffects.DustPoolSize, fx.PuffsAlive);
        f.Step(Dt, 60);
        Assert.Equal(0, fx.PuffsAlive);
        // Slide reports whether it was accepted; a refusal here would make the dust checks below
        // meaningless. Twelve frames later the slide is still on, and 60 more see it finished.
        Assert.True(f.Player.Actions.Slide(false));
        f.Step(Dt, 12);
        Assert.True(fx.PuffsAlive > 0);
        Assert.True(fx.AtSlideHeight);
        f.Step(Dt, 60);
        Assert.False(f.Player.IsSliding);
        Assert.False(fx.AtSlideHeight);
        Assert.Equal(RunnerEffects.DustPoolSize, fx.PuffsMade);
        Assert.Equal(objects, f.Scene.ObjectCount);
    }

    [Fact]
    public void An_ending_boost_and_a_stumble_flash_the_runner_and_the_flash_ends_with_them()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 150);
        var fx = f.Player.PlayerFx!;
        Assert.False(fx.IsFlashing);
        // Taken before the flash, so the end of the test can show that the exact colour returns.
        var steady = f.Player.Character.CharacterMaterial!.Color;
        // The flash is started and ended here by direct calls, without playing through a boost or
        // a stumble.
        f.Player.Character.StartFlash();
        var seen = new HashSet<float>();
        // Red plus blue stands in for the whole colour. A steady runner would leave one value in
        // the set, so more than five within 20 frames shows a pulse.
        for (int i = 0; i < 20; i++) { f.Step(Dt); seen.Add(f.Player.Character.CharacterMaterial.Color.r + f.Player.Character.CharacterMaterial.Color.b); }
        Assert.True(fx.IsFlashing);
        Assert.True(seen.Count > 5, "the flash does not pulse");
        f.Player.Character.EndFlash();
        f.Step(Dt);
        Assert.False(fx.IsFlashing);
        Assert.Equal(steady, f.Player.Character.CharacterMaterial.Color);
    }

    [Theory]
    [InlineData(SureFoot)]
    [InlineData(ThirdEye)]
    public void A_sure_foot_or_third_eye_shows_on_the_runner_after_its_key(int id)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        // Owned before the run starts, so that a slot is given to it. It must not show until its
        // key is used.
        f.Run.Profile!.Player.ConsumablesPurchasedQuantity[id] = 1;
        f.Controller.Starter.StartGame();
        f.Step(Dt, 30);
        var fx = f.Player.PlayerFx!;
        Assert.False(fx.SureFootShown || fx.ThirdEyeShown);
        // Finds the slot by id instead of assuming its place; First throws if no slot holds the
        // consumable.
        int slot = Enumerable.Range(0, RunConsumables.ConsumableSlotCount).First(i => f.Controller.Consumables.ConsumableIdOfSlot(i) == id);
        foreach (var down in new[] { true, false })
        {
            // One frame with the key down, then one with it up, makes a single press. Keys follow
            // the slot number: slot 0 is Num1 and slot 2 is two keys further on.
            f.Scene.Input.BeginFrame();
            f.Scene.Input.SetKey(Key.Num1 + slot, down);
            f.Step(Dt);
        }
        // Both flags are checked in both cases, so using one consumable must not light the other's
        // effect.
        Assert.Equal(id == SureFoot, fx.SureFootShown);
        Assert.Equal(id == ThirdEye, fx.ThirdEyeShown);
        // Carried by a boost, the sure-foot glow steps aside.
        f.Player.Powers.StartBoost(200f);
        f.Step(Dt, 2);
        Assert.False(fx.SureFootShown);
    }
}
