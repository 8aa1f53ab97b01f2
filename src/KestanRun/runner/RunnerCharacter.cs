using System.Numerics;
using KestanRun.Content.Character;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Profile;

namespace KestanRun.Runner;

/// <summary>The runner's character: its model built from the character record, its colour and its effects.</summary>
public sealed class RunnerCharacter
{
    private readonly PlayerRunner runner;

    public RunnerCharacter(PlayerRunner runner) { this.runner = runner; }

    /// <summary>The character record the model was built from (the default one when the active record is broken).</summary>
    public CharacterStats? ActiveCharacter { get; set; }
    /// <summary>The look index of the model under the runner; −1 before the first set-up.</summary>
    public int ModelLookIndex { get; private set; } = -1;
    /// <summary>The model's one material: what a tint or a flash colours.</summary>
    public Material? CharacterMaterial { get; private set; }

    /// <summary>
    /// Puts the active character's model on the runner. The model is rebuilt only when the character
    /// changed, so a run's start builds nothing for the same runner.
    /// </summary>
    public void SetupCharacter()
    {
        var profile = runner.Run.Profile;
        if (profile == null) return;
        ActiveCharacter = CharacterSetup.Resolve(profile);
        ApplyCollider();
        int look = ActiveCharacter != null && CharacterLooks.IsKnown(ActiveCharacter.ProtoVisualIndex) ? ActiveCharacter.ProtoVisualIndex : CharacterLooks.DefaultIndex;
        var current = runner.CharacterModel != null ? runner.CharacterModel.GetComponent<CharacterLookTag>()?.Look : null;
        if (current == CharacterLooks.All[look] && runner.CharacterModel != null)
        {
            if (ModelLookIndex != look) AdoptModel(runner.CharacterModel, look);
            return;
        }
        bool visible = runner.CharacterModel == null || runner.CharacterModel.activeSelf;
        if (runner.CharacterModel != null)
        {
            runner.CharacterModel.SetActive(false);
            GameObject.Destroy(runner.CharacterModel);
        }
        var model = RunnerModel.Build(runner.scene, runner.transform, CharacterLooks.All[look]);
        if (!visible) model.SetActive(false);
        AdoptModel(model, look);
        runner.AnimateObject?.Play("Run01");
        runner.AnimateObject?.Sample();
    }

    /// <summary>The smallest and largest collider radius a character may have: from 0.36 on a slide no longer fits under a 0.65 bar.</summary>
    public const float MinColliderRadius = 0.2f, MaxColliderRadius = 0.36f;
    private float? sceneRadius;
    private Vector3 sceneCenter;

    /// <summary>
    /// How far the collider's centre sits above the scene's for this character: a bigger sphere rises by
    /// its extra radius, so its bottom stays as far above the feet, standing and sliding.
    /// </summary>
    public float ColliderLift { get; private set; }

    // The character's own collider radius, its centre raised to match.
    private void ApplyCollider()
    {
        var col = runner.PlayerCollider;
        if (col == null || ActiveCharacter == null) return;
        if (sceneRadius == null) { sceneRadius = col.Radius; sceneCenter = runner.OldPlayerColliderCenter; }
        float r = Math.Clamp(ActiveCharacter.ColliderRadius, MinColliderRadius, MaxColliderRadius);
        ColliderLift = r - sceneRadius.Value;
        col.Radius = r;
        runner.OldPlayerColliderCenter = sceneCenter + new Vector3(0f, ColliderLift, 0f);
        if (!runner.IsSliding && !runner.IsOnBalloon) col.Center = runner.OldPlayerColliderCenter;
        runner.Shadow?.UseRadius(r);
    }

    private void AdoptModel(GameObject model, int look)
    {
        runner.CharacterModel = model;
        ModelLookIndex = look;
        runner.AnimateObject = model.GetComponent<Animation>();
        CharacterMaterial = model.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
        if (runner.PlayerFx != null)
        {
            runner.PlayerFx.LookScale = CharacterLooks.All[look].Scale;
            runner.PlayerFx.UseMaterial(CharacterMaterial);
        }
    }

    /// <summary>Fades the runner's colour to <paramref name="tint"/> over <paramref name="time"/> s (at once for 0.01 s or less).</summary>
    private bool floatWhenCountEnds;

    /// <summary>
    /// A continue's resume count: the runner stands in its running stride while the count holds the
    /// world still; the protective bubble's float takes over once the count is over.
    /// </summary>
    public void HoldRunPoseThroughCountdown()
    {
        runner.Animator.PlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        runner.AnimateObject?.Sample();
        floatWhenCountEnds = runner.HasMarevinsBubble;
    }

    /// <summary>The resume count is over: a bubble still up floats the runner.</summary>
    public void OnResumeCountdownOver()
    {
        if (!floatWhenCountEnds) return;
        floatWhenCountEnds = false;
        if (runner.HasActiveBubble && !runner.Dying && !runner.IsDead) runner.Animator.PlayAnimation(AnimType.kFloating, false, true, 0.2f, false);
    }

    public void TintPlayer(Color tint, float time) => runner.PlayerFx?.TintPlayer(tint, time);

    /// <summary>Sets the runner's colour at once.</summary>
    public void SetPlayerColor(Color tint) => runner.PlayerFx?.SetPlayerColor(tint);

    /// <summary>Shows or hides the character.</summary>
    public void SetVisibility(bool visible) => runner.SetVisible(visible);

    /// <summary>Starts the warning flash (it runs while <see cref="flashing"/> stays set).</summary>
    public void StartFlash() => runner.Powers.Flashing = true;

    public void EndFlash() => runner.Powers.Flashing = false;
}
