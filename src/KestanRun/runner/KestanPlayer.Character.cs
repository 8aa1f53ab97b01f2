using KestanRun.Content.Character;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>The runner's character: its model built from the character record, its colour and its effects.</summary>
public partial class KestanPlayer
{
    /// <summary>The effects component (scene).</summary>
    public RunnerEffects? playerFx;
    /// <summary>The character record the model was built from (the default one when the active record is broken).</summary>
    public CharacterStats? activeCharacter;
    /// <summary>The look index of the model under the runner; −1 before the first set-up.</summary>
    public int ModelLookIndex { get; private set; } = -1;
    /// <summary>The model's one material: what a tint or a flash colours.</summary>
    public Material? CharacterMaterial { get; private set; }

    /// <summary>
    /// Puts the active character's model on the runner. The model is rebuilt only when the character
    /// changed, so a run's start builds nothing for the same runner.
    /// </summary>
    public void doSetupCharacter()
    {
        var profile = KestanGameProfile.SharedInstance;
        if (profile == null) return;
        activeCharacter = CharacterSetup.Resolve(profile);
        int look = activeCharacter != null && CharacterLooks.IsKnown(activeCharacter.protoVisualIndex) ? activeCharacter.protoVisualIndex : CharacterLooks.DefaultIndex;
        var current = CharacterModel != null ? CharacterModel.GetComponent<CharacterLookTag>()?.Look : null;
        if (current == CharacterLooks.All[look] && CharacterModel != null)
        {
            if (ModelLookIndex != look) AdoptModel(CharacterModel, look);
            return;
        }
        bool visible = CharacterModel == null || CharacterModel.activeSelf;
        if (CharacterModel != null)
        {
            CharacterModel.SetActive(false);
            GameObject.Destroy(CharacterModel);
        }
        var model = RunnerModel.Build(scene, transform, CharacterLooks.All[look]);
        if (!visible) model.SetActive(false);
        AdoptModel(model, look);
        animateObject?.Play("Run01");
        animateObject?.Sample();
    }

    private void AdoptModel(GameObject model, int look)
    {
        CharacterModel = model;
        ModelLookIndex = look;
        animateObject = model.GetComponent<Animation>();
        CharacterMaterial = model.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.material;
        if (playerFx != null)
        {
            playerFx.LookScale = CharacterLooks.All[look].Scale;
            playerFx.UseMaterial(CharacterMaterial);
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
        Animator.doPlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        animateObject?.Sample();
        floatWhenCountEnds = HasMarevinsBubble;
    }

    /// <summary>The resume count is over: a bubble still up floats the runner.</summary>
    public void OnResumeCountdownOver()
    {
        if (!floatWhenCountEnds) return;
        floatWhenCountEnds = false;
        if (HasActiveBubble && !dying && !IsDead) Animator.doPlayAnimation(AnimType.kFloating, false, true, 0.2f, false);
    }

    public void TintPlayer(Color tint, float time) => playerFx?.TintPlayer(tint, time);

    /// <summary>Sets the runner's colour at once.</summary>
    public void SetPlayerColor(Color tint) => playerFx?.SetPlayerColor(tint);

    /// <summary>Shows or hides the character.</summary>
    public void doSetVisibility(bool visible) => SetVisible(visible);

    /// <summary>Starts the warning flash (it runs while <see cref="flashing"/> stays set).</summary>
    public void DoVellFlash() => Powers.flashing = true;

    public void EndVellFlash() => Powers.flashing = false;
}
