using System.Numerics;
using System.Runtime.CompilerServices;

namespace KestanRun.Engine.UI;

/// <summary>Size of a block of text at a font size, in the size's units; lines break at '\n'.</summary>
public delegate Vector2 UITextMeasure(ReadOnlySpan<char> text, float fontSize);

/// <summary>
/// The UI of one scene: the widget tree on a virtual resolution scaled to the real screen, pointer and
/// keyboard dispatch, and the draw list a head walks.
///
/// Each frame, before game Update, the early hook lays the tree out and dispatches input, so game code
/// already sees <see cref="PointerConsumed"/>; after LateUpdate (and after tweens) the late hook lays
/// it out again and rebuilds <see cref="DrawList"/> from what the game left.
///
/// Draw order: by input layer (low to high), then tree order, parent before children, siblings by depth.
/// The pointer goes to the top-most hit target in that order; a shown modal widget blocks everything
/// drawn beneath it.
/// </summary>
public sealed class UIRoot
{
    private static readonly ConditionalWeakTable<Scene, UIRoot> roots = new();

    public const int MousePointerId = -1;
    public const int LayerCount = 32;

    public Scene Scene { get; }
    /// <summary>The top of the tree; it always covers the whole virtual screen.</summary>
    public UIWidget RootWidget { get; }
    public UIDrawList DrawList { get; } = new();
    public UIAtlasRegistry Atlases { get; set; }

    public Vector2 ReferenceResolution { get; set; }
    public UIScaleMode ScaleMode { get; set; }
    /// <summary>Only these input layers get the pointer (bit n = layer n).</summary>
    public int InputLayerMask { get; set; } = -1;
    public bool UseMouse { get; set; } = true;
    public bool UseTouches { get; set; } = true;
    /// <summary>Tab and Shift+Tab move the focus between buttons; Enter or the gamepad's south button clicks it.</summary>
    public bool KeyboardNavigation { get; set; } = true;
    /// <summary>Where focus moves and clicks come from; null reads Tab, Shift+Tab and Enter directly.</summary>
    public IUINavigation? Navigation { get; set; }

    /// <summary>When set, the head fills the screen with it before the draw list (menus that hide the world); null lets the world show through.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>Raised after any button's own click handlers.</summary>
    public event Action<UIButton>? ButtonClicked;

    private UITextMeasure measure = DefaultMeasure;
    private readonly Action earlyHook, lateHook;
    private bool attached;

    private readonly List<UIWidget> treeOrder = new();
    private readonly List<UIWidget> order = new();
    private readonly int[] layerStarts = new int[LayerCount + 1];
    private int layoutStamp;
    private int topModalIndex = -1;
    private bool layoutStale = true;

    private struct Pointer
    {
        public int id;
        public bool used, released, seen, onUI, over;
        public UIWidget? target;
    }
    private readonly Pointer[] pointers = new Pointer[16];

    private UIRoot(Scene scene, Vector2 reference, UIScaleMode mode, UIAtlasRegistry? atlases)
    {
        Scene = scene;
        ReferenceResolution = reference;
        ScaleMode = mode;
        Atlases = atlases ?? new UIAtlasRegistry();
        RootWidget = new UIWidget("UIRoot") { Anchor = UIAnchor.Stretch, Layer = 0, OwnerRoot = this };
        earlyHook = DispatchInput;
        lateHook = Refresh;
        UpdateScreen();
    }

    /// <summary>The scene's UI, made and hooked into the frame on first call.</summary>
    public static UIRoot Attach(Scene scene, float referenceWidth = 1280, float referenceHeight = 720,
        UIScaleMode mode = UIScaleMode.FitHeight, UIAtlasRegistry? atlases = null)
    {
        if (roots.TryGetValue(scene, out var existing)) return existing;
        var root = new UIRoot(scene, new Vector2(referenceWidth, referenceHeight), mode, atlases);
        roots.AddOrUpdate(scene, root);
        scene.EarlyFrameHooks.Add(root.earlyHook);
        scene.LateFrameHooks.Add(root.lateHook);
        root.attached = true;
        return root;
    }

    /// <summary>The scene's UI, or null when none was attached.</summary>
    public static UIRoot? For(Scene scene) => roots.TryGetValue(scene, out var r) ? r : null;

    /// <summary>Unhooks the UI from its scene; the tree stays as it is.</summary>
    public void Detach()
    {
        if (!attached) return;
        Scene.EarlyFrameHooks.Remove(earlyHook);
        Scene.LateFrameHooks.Remove(lateHook);
        roots.Remove(Scene);
        attached = false;
    }

    // ---- screen ----

    /// <summary>Real pixels per virtual unit.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Size of the virtual screen for the current real screen.</summary>
    public Vector2 VirtualSize { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    private void UpdateScreen()
    {
        int sw = Scene.Input.ScreenWidth, sh = Scene.Input.ScreenHeight;
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280, rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720;
        if (sw <= 0 || sh <= 0) { sw = (int)rw; sh = (int)rh; }
        float s = ScaleMode switch
        {
            UIScaleMode.FitWidth => sw / rw,
            UIScaleMode.FitInside => MathF.Min(sw / rw, sh / rh),
            _ => sh / rh,
        };
        if (sw != ScreenWidth || sh != ScreenHeight || s != Scale) layoutStale = true;
        ScreenWidth = sw;
        ScreenHeight = sh;
        Scale = s;
        VirtualSize = new Vector2(sw / s, sh / s);
    }

    /// <summary>Pointer pixels (origin bottom left) to virtual units.</summary>
    public Vector2 ScreenToVirtual(Vector2 pixels) => pixels / Scale;

    /// <summary>Virtual units to pointer pixels (origin bottom left).</summary>
    public Vector2 VirtualToScreen(Vector2 point) => point * Scale;

    /// <summary>A virtual rect (origin bottom left) as a pixel rect with the origin at the top left.</summary>
    public UIRect ToPixels(UIRect r) =>
        new(r.x * Scale, ScreenHeight - (r.y + r.height) * Scale, r.width * Scale, r.height * Scale);

    // ---- text ----

    /// <summary>
    /// Measures text at a font size; the head sets its font's measure (measuring as if the size were
    /// pixels). The result is in the same units as the size.
    /// </summary>
    public UITextMeasure MeasureText
    {
        get => measure;
        set { measure = value ?? DefaultMeasure; MeasureVersion++; layoutStale = true; }
    }

    /// <summary>Bumped when the measurer changes, so labels measure again.</summary>
    public int MeasureVersion { get; private set; }

    /// <summary>A font-free guess: 0.55 of the size per character, one size per line.</summary>
    public static Vector2 DefaultMeasure(ReadOnlySpan<char> text, float fontSize)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        return new Vector2(longest * 0.55f * fontSize, lines * fontSize);
    }

    // ---- tree ----

    public T Add<T>(T widget) where T : UIWidget
    {
        RootWidget.Add(widget);
        layoutStale = true;
        return widget;
    }

    public UIWidget? Find(string name) => RootWidget.Find(name);
    public T? Find<T>(string name) where T : UIWidget => RootWidget.Find<T>(name);

    /// <summary>Shown widgets in draw order, from the last layout.</summary>
    public IReadOnlyList<UIWidget> DrawOrder => order;

    /// <summary>The top-most shown modal widget that input can reach, or null.</summary>
    public UIWidget? TopModal => topModalIndex >= 0 ? order[topModalIndex] : null;
    public bool HasModal => topModalIndex >= 0;

    /// <summary>Lays the tree out now (sizes, rects, alpha, layers, draw order).</summary>
    public void Layout()
    {
        UpdateScreen();
        layoutStamp++;
        treeOrder.Clear();
        var w = RootWidget;
        w.PrepareLayout(this);
        var screen = new UIRect(0, 0, VirtualSize.X, VirtualSize.Y);
        w.Rect = screen;
        w.ClipRect = screen;
        w.WorldScale = Vector2.One;
        w.FinalAlpha = MathUtil.Clamp01(w.Alpha);
        w.EffectiveLayer = Math.Clamp(w.Layer < 0 ? 0 : w.Layer, 0, LayerCount - 1);
        if (w.active && w.Visible) { w.ListedStamp = layoutStamp; treeOrder.Add(w); }
        if (w.active) LayoutChildren(w, w.Visible);
        SortByLayer();
        layoutStale = false;
    }

    private void LayoutChildren(UIWidget parent, bool shown)
    {
        var children = parent.Children;
        var childClip = parent.ClipChildren ? parent.ClipRect.Intersect(parent.Rect) : parent.ClipRect;
        var pr = parent.Rect;
        var ps = parent.WorldScale;
        for (int i = 0; i < children.Count; i++)
        {
            var w = children[i];
            if (!w.active) continue;
            w.PrepareLayout(this);
            var s = ps * w.Scale;
            UIRect r;
            if (w.Anchor == UIAnchor.Stretch)
            {
                var ins = w.StretchInsets;
                float bx = pr.x + (ins.left + w.Position.X) * ps.X, by = pr.y + (ins.bottom + w.Position.Y) * ps.Y;
                float bw = pr.width - (ins.left + ins.right) * ps.X, bh = pr.height - (ins.top + ins.bottom) * ps.Y;
                float ww = bw * w.Scale.X, wh = bh * w.Scale.Y;
                r = new UIRect(bx + w.Pivot.X * (bw - ww), by + w.Pivot.Y * (bh - wh), ww, wh);
            }
            else
            {
                var f = UIAnchors.Fraction(w.Anchor);
                float px = pr.x + f.X * pr.width + w.Position.X * ps.X;
                float py = pr.y + f.Y * pr.height + w.Position.Y * ps.Y;
                float ww = w.Size.X * s.X, wh = w.Size.Y * s.Y;
                r = new UIRect(px - w.Pivot.X * ww, py - w.Pivot.Y * wh, ww, wh);
            }
            w.Rect = r;
            w.ClipRect = childClip;
            w.WorldScale = s;
            w.FinalAlpha = parent.FinalAlpha * MathUtil.Clamp01(w.Alpha);
            w.EffectiveLayer = w.Layer < 0 ? parent.EffectiveLayer : Math.Min(w.Layer, LayerCount - 1);
            bool show = shown && w.Visible;
            if (show) { w.ListedStamp = layoutStamp; treeOrder.Add(w); }
            LayoutChildren(w, show);
        }
    }

    private void SortByLayer()
    {
        // Counting sort: stable, so tree order holds within a layer.
        Array.Clear(layerStarts);
        for (int i = 0; i < treeOrder.Count; i++) layerStarts[treeOrder[i].EffectiveLayer + 1]++;
        for (int l = 1; l <= LayerCount; l++) layerStarts[l] += layerStarts[l - 1];
        order.Clear();
        for (int i = 0; i < treeOrder.Count; i++) order.Add(null!);
        for (int i = 0; i < treeOrder.Count; i++)
        {
            var w = treeOrder[i];
            int at = layerStarts[w.EffectiveLayer]++;
            order[at] = w;
            w.OrderIndex = at;
        }
        topModalIndex = -1;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (w.Modal && Reachable(w)) { topModalIndex = i; break; }
        }
    }

    private bool Listed(UIWidget w) => w.ListedStamp == layoutStamp && w.Root == this;
    private bool InMask(UIWidget w) => (InputLayerMask & (1 << w.EffectiveLayer)) != 0;
    // Shown, visible enough and on a layer that gets input.
    private bool Reachable(UIWidget w) => w.FinalAlpha > 0f && InMask(w) && w.ClipRect.width > 0 && w.ClipRect.height > 0;

    // ---- drawing ----

    /// <summary>Lays out and rebuilds <see cref="DrawList"/>; the late frame hook. Call it to draw without stepping.</summary>
    public void Refresh()
    {
        Layout();
        DrawList.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (w.FinalAlpha <= 0f) continue;
            // Entirely outside its clip (or off screen): nothing of its own would show.
            var seen = w.Rect.Intersect(w.ClipRect);
            if (seen.width <= 0 || seen.height <= 0) continue;
            w.Emit(this, DrawList);
        }
    }

    // ---- pointer ----

    /// <summary>Some pointer is over a hit target (or a modal blocks where it is).</summary>
    public bool IsPointerOverUI { get; private set; }
    /// <summary>This frame a pointer pressed, dragged or let go on the UI: the game should ignore it.</summary>
    public bool PointerConsumed { get; private set; }
    /// <summary>The widget under the mouse, if it is a hit target.</summary>
    public UIWidget? Hovered { get; private set; }

    private UIButton? focused;
    /// <summary>The button keyboard and gamepad act on; null for none.</summary>
    public UIButton? Focused
    {
        get => focused;
        set => focused = value;
    }

    /// <summary>The pointer (a touch's finger id, or <see cref="MousePointerId"/>) started on the UI; stays true in the frame it ends.</summary>
    public bool IsPointerCaptured(int pointerId)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].used && pointers[i].id == pointerId) return pointers[i].onUI;
        return false;
    }

    /// <summary>Some pointer holds <paramref name="widget"/>; with <paramref name="overIt"/>, one that is still over it.</summary>
    public bool IsHeld(UIWidget widget, bool overIt)
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            ref var p = ref pointers[i];
            if (p.used && !p.released && p.target == widget && (!overIt || p.over)) return true;
        }
        return false;
    }

    /// <summary>
    /// The top-most hit target at a virtual point on a layer that gets input; a shown modal widget is
    /// returned for any point it blocks. Null when the point is free. Tests the last layout: after
    /// changing the tree outside the frame, call <see cref="Layout"/> first.
    /// </summary>
    public UIWidget? HitTest(Vector2 point)
    {
        if (layoutStale) Layout();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (!Reachable(w)) continue;
            if (w.Modal) return w;
            if (w.IsHitTarget && w.Rect.Contains(point) && w.ClipRect.Contains(point)) return w;
        }
        return null;
    }

    /// <summary>HitTest at pointer pixels (origin bottom left).</summary>
    public UIWidget? HitTestScreen(Vector2 pixels) => HitTest(ScreenToVirtual(pixels));

    private void DispatchInput()
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].released) pointers[i] = default;
            pointers[i].seen = false;
        }
        PointerConsumed = false;
        IsPointerOverUI = false;
        Hovered = null;
        Layout();

        var input = Scene.Input;
        if (UseMouse)
        {
            var p = ScreenToVirtual(input.MousePosition);
            var hit = HitTest(p);
            Hovered = hit;
            if (hit != null) IsPointerOverUI = true;
            if (input.GetMouseButtonDown(MouseButton.Left))
            {
                Press(MousePointerId, p, hit);
                // Pressed and let go within the frame: a click all the same.
                if (!input.GetMouseButton(MouseButton.Left)) Release(MousePointerId, p, true);
            }
            else if (input.GetMouseButton(MouseButton.Left)) Drag(MousePointerId, p);
            else if (input.GetMouseButtonUp(MouseButton.Left)) Release(MousePointerId, p, true);
            if (input.GetMouseButton(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left)) MarkSeen(MousePointerId);
        }
        if (UseTouches)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                var p = ScreenToVirtual(t.position);
                switch (t.phase)
                {
                    case TouchPhase.Began:
                        var hit = HitTest(p);
                        if (hit != null) IsPointerOverUI = true;
                        Press(t.fingerId, p, hit);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        if (HitTest(p) != null) IsPointerOverUI = true;
                        Drag(t.fingerId, p);
                        break;
                    case TouchPhase.Ended:
                        Release(t.fingerId, p, true);
                        break;
                    default:
                        Release(t.fingerId, p, false);
                        break;
                }
                MarkSeen(t.fingerId);
            }
        }
        // A pointer the head stopped reporting (focus lost) lets go without a click.
        for (int i = 0; i < pointers.Length; i++)
        {
            ref var s = ref pointers[i];
            if (s.used && !s.released && !s.seen) Release(s.id, default, false);
        }
        Navigate(input);
    }

    private int FindPointer(int id)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].used && pointers[i].id == id) return i;
        return -1;
    }

    private void MarkSeen(int id)
    {
        int i = FindPointer(id);
        if (i >= 0) pointers[i].seen = true;
    }

    private void Press(int id, Vector2 p, UIWidget? hit)
    {
        int i = FindPointer(id);
        if (i >= 0 && !pointers[i].released) Release(id, p, false);
        i = FindPointer(id);
        if (i >= 0) pointers[i] = default;
        else
        {
            for (i = 0; i < pointers.Length && pointers[i].used; i++) { }
            if (i == pointers.Length) return; // more fingers than anyone has
        }
        pointers[i] = new Pointer { id = id, used = true, seen = true, onUI = hit != null, over = true, target = hit };
        focused = null;
        if (hit == null) return;
        PointerConsumed = true;
        hit.OnPointerDown(this, p);
        layoutStale = true;
    }

    private void Drag(int id, Vector2 p)
    {
        int i = FindPointer(id);
        if (i < 0 || pointers[i].released) return;
        if (pointers[i].onUI) PointerConsumed = true;
        var target = pointers[i].target;
        if (target == null) return;
        if (!StillThere(target)) { pointers[i].target = null; target.OnPointerUp(this, p, false); return; }
        bool over = HitTest(p) == target;
        pointers[i].over = over;
        target.OnPointerDrag(this, p, over);
    }

    private void Release(int id, Vector2 p, bool click)
    {
        int i = FindPointer(id);
        if (i < 0 || pointers[i].released) return;
        pointers[i].released = true;
        if (pointers[i].onUI) PointerConsumed = true;
        var target = pointers[i].target;
        pointers[i].target = null;
        if (target == null) return;
        bool there = StillThere(target);
        bool over = there && click && HitTest(p) == target;
        target.OnPointerUp(this, p, over);
        layoutStale = true;
    }

    // The widget is still shown, reachable and not under a modal that appeared since the press.
    private bool StillThere(UIWidget w)
    {
        if (layoutStale) Layout();
        return Listed(w) && Reachable(w) && (topModalIndex < 0 || w.OrderIndex >= topModalIndex);
    }

    // ---- keyboard ----

    private void Navigate(InputState input)
    {
        if (!KeyboardNavigation) return;
        if (focused != null && !CanFocus(focused)) focused = null;
        var nav = Navigation ?? DefaultNavigation.Instance;
        if (nav.Pressed(UINavigationMove.Next, input) || nav.Pressed(UINavigationMove.Previous, input))
        {
            int step = nav.Pressed(UINavigationMove.Next, input) ? 1 : -1;
            // Only a UI with something to focus takes the press; otherwise the key is the game's.
            var next = NextFocus(focused, step);
            if (next != null)
            {
                nav.Take(step > 0 ? UINavigationMove.Next : UINavigationMove.Previous, input);
                focused = next;
            }
        }
        else if (focused != null && nav.Pressed(UINavigationMove.Submit, input))
        {
            nav.Take(UINavigationMove.Submit, input);
            focused.Click();
            layoutStale = true;
        }
    }

    /// <summary>Without a game's action layer: Tab, Shift+Tab, Enter and the pad's south button.</summary>
    private sealed class DefaultNavigation : IUINavigation
    {
        public static readonly DefaultNavigation Instance = new();

        public bool Pressed(UINavigationMove move, InputState input)
        {
            bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            return move switch
            {
                UINavigationMove.Next => input.GetKeyDown(Key.Tab) && !shift,
                UINavigationMove.Previous => input.GetKeyDown(Key.Tab) && shift,
                UINavigationMove.Submit => input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(GamepadButton.South),
                _ => false,
            };
        }

        public void Take(UINavigationMove move, InputState input) { }
    }

    private bool CanFocus(UIButton b) => b.Interactable && StillThere(b);

    private UIButton? NextFocus(UIButton? from, int step)
    {
        if (layoutStale) Layout();
        int n = order.Count;
        if (n == 0) return null;
        int start = from != null && Listed(from) ? from.OrderIndex : (step > 0 ? -1 : n);
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            if (order[i] is UIButton b && CanFocus(b)) return b;
        }
        return null;
    }

    internal void RaiseClicked(UIButton button)
    {
        try { ButtonClicked?.Invoke(button); }
        catch (Exception e) { Log.Error($"UI click handler of {button} failed: {e}"); }
    }
}
