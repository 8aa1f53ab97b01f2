using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>
/// Records each life-cycle call as "Id.Call" (triggers as "Id.Enter:other") into <see cref="Events"/>,
/// which tests may share between probes; the Do hooks let a test act inside a call.
/// </summary>
public sealed class Probe : Component
{
    public List<string> Events = new();
    public string Id = "p";
    public int Updates;
    public Action? StartDo, UpdateDo, LateUpdateDo, DestroyDo;
    public Action<Collider>? EnterDo, ExitDo;

    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate | FrameHooks.Triggers;

    private void Rec(string call) => Events.Add(Id + "." + call);

    protected override void Awake() => Rec("Awake");
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() { Rec("Start"); StartDo?.Invoke(); }
    protected override void Update() { Updates++; Rec("Update"); UpdateDo?.Invoke(); }
    protected override void LateUpdate() { Rec("LateUpdate"); LateUpdateDo?.Invoke(); }
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() { Rec("OnDestroy"); DestroyDo?.Invoke(); }
    protected override void OnTriggerEnter(Collider other) { Rec("Enter:" + other.name); EnterDo?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Rec("Stay:" + other.name);
    protected override void OnTriggerExit(Collider other) { Rec("Exit:" + other.name); ExitDo?.Invoke(other); }
}

/// <summary>A component with no per-frame work: the scene must not iterate it.</summary>
public sealed class Idle : Component { }
