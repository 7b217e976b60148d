using System.Numerics;
using System.Runtime.CompilerServices;
using Tillvale.Platform.Content;
using Tillvale.Platform.Input;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// One engine's interface: its canvases, the layout pass, the routing of pointers to widgets, the
/// keyboard focus, the open drop-down list and the frame's immediate-mode commands. The routing runs once
/// per frame, at the first moment something needs it (a canvas's update, a widget, or world code asking
/// whether a pointer is on the interface), so every reader in the frame sees the same answer.
/// </summary>
internal sealed class InterfaceSystem
{
    /// <summary>The pointer id of the mouse when it does not stand in for touch 0.</summary>
    public const int MousePointerId = -1;

    private static readonly ConditionalWeakTable<Engine, InterfaceSystem> Systems = new();

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<InterfaceLayer> layers = new();
    private readonly Dictionary<int, Press> presses = new();
    private readonly HashSet<int> releasedOnInterface = new();

    // Buffers the per-frame walks fill again each time, so a steady interface allocates nothing.
    private readonly List<Canvas> layoutCanvases = new();
    private readonly List<Canvas> drawCanvases = new();
    private readonly List<Canvas> hitCanvases = new();
    private readonly List<List<RectTransform>> childrenByDepth = new();
    private readonly List<List<Rect>> rectsByDepth = new();
    private readonly List<Sample> samples = new();
    private readonly List<int> vanished = new();

    // Each frame's list is filled from the one before it, taking its commands again where they are unchanged.
    private DrawList drawing = new();
    private DrawList drawnBefore = new();
    private DrawList guiPass = new();
    private DrawList guiBefore = new();
    private DrawContext? context;
    private long routedFrame = -1;
    private bool cancelClosedWindow;
    private long guiFrame = -1;
    private bool guiPainted;
    private IPointerEnterHandler? hovered;
    private ITextMeasurer? measurer;
    private WorldInput? world;

    private InterfaceSystem(Engine engine) => this.engine = engine;

    public static InterfaceSystem Of(Engine engine) => Systems.GetValue(engine, e => new InterfaceSystem(e));

    public TextInput? Focused { get; set; }
    public Dropdown? OpenDropdown { get; set; }

    public ITextMeasurer Measurer
    {
        get => measurer ??= new FontMetricsMeasurer(Path.Combine(AssetPaths.Root, Theme.FontFile), Path.Combine(AssetPaths.Root, Theme.BoldFontFile));
        set => measurer = value;
    }

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void AddLayer(InterfaceLayer layer)
    {
        if (!layers.Contains(layer)) layers.Add(layer);
    }

    public void RemoveLayer(InterfaceLayer layer) => layers.Remove(layer);

    /// <summary>The keys, buttons and axes as the world behind the interface hears them.</summary>
    public WorldInput World => world ??= new WorldInput(this, engine.Input);

    /// <summary>True while an open window's dimming layer covers the world, or a text field has the keyboard.</summary>
    public bool HoldsWorldInput()
    {
        if (Focused is { IsActiveAndEnabled: true }) return true;
        foreach (var layer in layers)
            if (layer.CoversWorld()) return true;
        return false;
    }

    // ---- the frame ----

    /// <summary>Lays out and routes this frame's pointers, once per frame.</summary>
    public void EnsureFrame()
    {
        var frame = engine.Time.FrameCount;
        if (routedFrame == frame) return;
        routedFrame = frame;
        Layout();
        Route();
        cancelClosedWindow = engine.Input.GetButtonDown(InputState.Cancel) && CloseTopWindow();
    }

    /// <summary>True when this frame's Cancel press closed a window (or an open drop-down list), so nothing else should act on it.</summary>
    public bool CancelClosedWindow()
    {
        EnsureFrame();
        return cancelClosedWindow;
    }

    /// <summary>Closes the open drop-down list, or else the window drawn on top of all others; false when none is open.</summary>
    private bool CloseTopWindow()
    {
        if (OpenDropdown is { IsActiveAndEnabled: true } open)
        {
            open.Hide();
            return true;
        }
        ClosesOnCancel? top = null;
        var topBand = LayerBand.Panels;
        OrderCanvases(hitCanvases);
        foreach (var canvas in hitCanvases) FindTopWindow(canvas.SceneObject, LayerBand.Panels, ref top, ref topBand);
        top?.CloseWindow();
        return top is not null;
    }

    /// <summary>Walks in drawing order: a later window of the same band, or one of a higher band, is on top.</summary>
    private static void FindTopWindow(SceneObject sceneObject, LayerBand inherited, ref ClosesOnCancel? top, ref LayerBand topBand)
    {
        if (!sceneObject.ActiveSelf) return;
        var band = InterfaceLayer.BandOf(sceneObject, inherited);
        if (sceneObject.GetComponent<ClosesOnCancel>() is { IsActiveAndEnabled: true } window && (top is null || band >= topBand))
        {
            top = window;
            topBand = band;
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) FindTopWindow(children[i].SceneObject, band, ref top, ref topBand);
    }

    /// <summary>
    /// The frame's drawing: every canvas in order, then an open drop-down list, then the immediate-mode commands.
    /// The list is refilled by the build after next, so a caller keeps it for one build only.
    /// </summary>
    public DrawList BuildDrawList()
    {
        Layout();
        (drawing, drawnBefore) = (drawnBefore, drawing);
        drawing.Restart(drawnBefore);
        context ??= new DrawContext(drawing, Measurer, engine);
        context.List = drawing;
        context.Measurer = Measurer;
        OrderCanvases(drawCanvases);
        // Band by band, each through every canvas: a higher band covers the lower ones of all canvases.
        // The panels' pass notes which higher bands are shown at all; only those get a pass.
        var present = 1 << (int)LayerBand.Panels;
        for (var band = LayerBand.Panels; band <= LayerBand.Modal; band++)
        {
            if ((present & (1 << (int)band)) == 0) continue;
            foreach (var canvas in drawCanvases)
            {
                context.Alpha = 1f;
                context.Scale = canvas.ScaleFor(ScreenSize);
                Emit(canvas.SceneObject, context, band, LayerBand.Panels, ref present);
            }
        }
        if (OpenDropdown is { IsActiveAndEnabled: true } open)
        {
            context.Alpha = 1f;
            open.EmitList(context);
        }
        if (guiFrame == engine.Time.FrameCount) drawing.AddAll(guiPass);
        guiPainted = true;
        return drawing;
    }

    /// <summary>The immediate-mode commands of this frame; the first call after a new frame or a paint starts a fresh pass.</summary>
    public DrawList GuiPass()
    {
        if (guiFrame != engine.Time.FrameCount || guiPainted)
        {
            (guiPass, guiBefore) = (guiBefore, guiPass);
            guiPass.Restart(guiBefore);
            guiFrame = engine.Time.FrameCount;
            guiPainted = false;
        }
        return guiPass;
    }

    // ---- layout ----

    private Vector2 ScreenSize => engine.Input.ScreenSize;

    public void Layout()
    {
        var screen = new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        OrderCanvases(layoutCanvases);
        foreach (var canvas in layoutCanvases)
            LayOut(canvas.SceneObject, screen, canvas.ScaleFor(ScreenSize), depth: 0);
    }

    private void LayOut(SceneObject sceneObject, Rect rect, float scale, int depth)
    {
        var own = sceneObject.GetComponent<RectTransform>();
        if (own is not null)
        {
            own.ScreenRect = rect;
            own.Scale = scale;
        }
        var list = sceneObject.GetComponent<ListLayout>();
        var scroll = sceneObject.GetComponent<ScrollView>();
        var children = Buffer(childrenByDepth, depth);
        var placed = Buffer(rectsByDepth, depth);
        var transforms = sceneObject.Transform.Children;
        for (var i = 0; i < transforms.Count; i++)
            if (transforms[i].SceneObject is { ActiveSelf: true } child && child.GetComponent<RectTransform>() is { } r) children.Add(r);
        if (list is not null) list.Arrange(rect, scale, children, placed);
        else
            foreach (var child in children) placed.Add(child.Compute(rect, scale));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childRect = placed[i];
            if (child.SceneObject.GetComponent<ListLayout>() is { } childList) childRect = childList.FitRect(childRect, scale, child.Pivot);
            if (scroll is not null && scroll.Content == child) childRect = scroll.Scroll(childRect, rect, scale);
            LayOut(child.SceneObject, childRect, scale, depth + 1);
        }
    }

    /// <summary>The emptied buffer for one depth of the layout walk; deeper levels have their own.</summary>
    private static List<T> Buffer<T>(List<List<T>> byDepth, int depth)
    {
        while (byDepth.Count <= depth) byDepth.Add(new List<T>());
        var buffer = byDepth[depth];
        buffer.Clear();
        return buffer;
    }

    /// <summary>The live root canvases, lowest <see cref="Canvas.SortOrder"/> first and otherwise in the order they came.</summary>
    private void OrderCanvases(List<Canvas> into)
    {
        canvases.RemoveAll(c => c.IsDestroyed);
        into.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            var at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder) at--;
            into.Insert(at, canvas);
        }
    }

    // ---- drawing ----

    /// <summary>Draws what of the object's tree is in <paramref name="band"/>, and marks in <paramref name="present"/> each band met.</summary>
    private static void Emit(SceneObject sceneObject, DrawContext context, LayerBand band, LayerBand inherited, ref int present)
    {
        if (!sceneObject.ActiveSelf) return;
        var own = InterfaceLayer.BandOf(sceneObject, inherited);
        present |= 1 << (int)own;
        // Nothing under an object sits lower than it, so a higher band's tree has nothing for this pass.
        if (own > band) return;
        var alpha = context.Alpha;
        if (sceneObject.GetComponent<CanvasGroup>() is { } group) context.Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (sceneObject.GetComponent<Selectable>() is { LooksDisabled: true }) context.Alpha *= Theme.DisabledAlpha;
        if (context.Alpha > 0f)
        {
            var drawn = own == band;
            var components = sceneObject.Components;
            if (drawn)
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is Widget { IsDestroyed: false, IsActiveAndEnabled: true } w) w.Emit(context);
            var clip = drawn && sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view ? view.ScreenRect : (Rect?)null;
            if (clip is { } c) context.List.PushClip(c);
            var children = sceneObject.Transform.Children;
            for (var i = 0; i < children.Count; i++) Emit(children[i].SceneObject, context, band, own, ref present);
            if (clip is not null) context.List.PopClip();
            if (drawn)
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is Widget { IsDestroyed: false, IsActiveAndEnabled: true } w) w.EmitAfterChildren(context);
        }
        context.Alpha = alpha;
    }

    // ---- hit testing ----

    /// <summary>The topmost widget that takes pointers at <paramref name="point"/> (interface pixels), or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        if (OpenDropdown is { IsActiveAndEnabled: true } open && open.Contains(point)) return open;
        Widget? hit = null;
        var hitBand = LayerBand.Panels;
        OrderCanvases(hitCanvases);
        foreach (var canvas in hitCanvases) HitTest(canvas.SceneObject, point, null, LayerBand.Panels, ref hit, ref hitBand);
        return hit;
    }

    /// <summary>Walks in drawing order: a later widget of the same band, or one of a higher band, is on top.</summary>
    private static void HitTest(SceneObject sceneObject, Vector2 point, Rect? clip, LayerBand inherited, ref Widget? hit, ref LayerBand hitBand)
    {
        if (!sceneObject.ActiveSelf) return;
        if (sceneObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        var band = InterfaceLayer.BandOf(sceneObject, inherited);
        if (band > inherited) clip = null;
        var inClip = clip is not { } c || c.Contains(point);
        if (inClip && (hit is null || band >= hitBand))
        {
            var components = sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Widget { IsDestroyed: false, RaycastTarget: true, IsActiveAndEnabled: true } w && w.Contains(point))
                {
                    hit = w;
                    hitBand = band;
                }
        }
        if (sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
            clip = clip is { } outer ? outer.Intersect(view.ScreenRect) : view.ScreenRect;
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) HitTest(children[i].SceneObject, point, clip, band, ref hit, ref hitBand);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on the widget's object or its parents.</summary>
    private static T? Bubble<T>(Widget? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    // ---- pointers ----

    private sealed class Press
    {
        public required Vector2 Start { get; init; }
        public required bool OnInterface { get; init; }
        public IPointerDownHandler? Down { get; init; }
        public IPointerUpHandler? Up { get; init; }
        public IPointerClickHandler? Click { get; init; }
        public IDragHandler? Drag { get; init; }
        public bool Dragging { get; set; }
    }

    private readonly record struct Sample(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

    public Vector2 ToInterface(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    /// <summary>Whether the pointer is the interface's: its press began on a widget, it was let go of on one this frame, or it is over one.</summary>
    public bool IsPointerOverInterface(int pointerId)
    {
        EnsureFrame();
        if (presses.TryGetValue(pointerId, out var press)) return press.OnInterface;
        if (releasedOnInterface.Contains(pointerId)) return true;
        var touches = engine.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == pointerId) return HitTest(ToInterface(touches[i].Position)) is not null;
        var mouseId = engine.Input.MouseActsAsTouch ? 0 : MousePointerId;
        return pointerId == mouseId && HitTest(ToInterface(engine.Input.MousePosition)) is not null;
    }

    public bool IsAnyPointerOverInterface()
    {
        EnsureFrame();
        if (releasedOnInterface.Count > 0) return true;
        foreach (var press in presses.Values)
            if (press.OnInterface) return true;
        var touches = engine.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (HitTest(ToInterface(touches[i].Position)) is not null) return true;
        return HitTest(ToInterface(engine.Input.MousePosition)) is not null;
    }

    private void Route()
    {
        releasedOnInterface.Clear();
        CollectSamples();
        for (var i = 0; i < samples.Count; i++)
        {
            var sample = samples[i];
            switch (sample.Phase)
            {
                case TouchPhase.Began:
                    // A pointer pressed and then moved within one frame presses where it went down, then drags on.
                    Begin(sample with { Position = sample.Position - sample.Delta, Delta = Vector2.Zero });
                    if (sample.Delta != Vector2.Zero) Move(sample);
                    break;
                case TouchPhase.Moved: Move(sample); break;
                case TouchPhase.Ended: End(sample, clicked: true); break;
                case TouchPhase.Canceled: End(sample, clicked: false); break;
            }
        }
        // A press whose pointer vanished without a release is let go of where it was.
        vanished.Clear();
        foreach (var id in presses.Keys)
            if (!HasSample(id)) vanished.Add(id);
        foreach (var id in vanished)
            End(new Sample(id, engine.Input.MousePosition, Vector2.Zero, TouchPhase.Canceled), clicked: false);
        Hover();
        Wheel();
    }

    private bool HasSample(int id)
    {
        foreach (var sample in samples)
            if (sample.Id == id) return true;
        return false;
    }

    private void CollectSamples()
    {
        var input = engine.Input;
        samples.Clear();
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            samples.Add(new Sample(t.FingerId, t.Position, t.DeltaPosition, t.Phase));
        }
        if (input.MouseActsAsTouch) return;
        var phase = input.GetMouseButtonDown(0) ? TouchPhase.Began
            : input.GetMouseButtonUp(0) ? TouchPhase.Ended
            : input.GetMouseButton(0) ? (input.MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary)
            : (TouchPhase?)null;
        // The mouse's state tells no order of its moves and press within a frame: its press is where it is now.
        if (phase is { } p) samples.Add(new Sample(MousePointerId, input.MousePosition, p == TouchPhase.Began ? Vector2.Zero : input.MouseDelta, p));
    }

    private PointerEvent EventFor(Sample sample, Press? press = null) => new()
    {
        PointerId = sample.Id,
        Position = sample.Position,
        InterfacePosition = ToInterface(sample.Position),
        Delta = sample.Delta,
        PressPosition = press?.Start ?? sample.Position,
        Dragging = press?.Dragging ?? false,
    };

    private void Begin(Sample sample)
    {
        var point = ToInterface(sample.Position);
        var hit = HitTest(point);
        if (OpenDropdown is not null && hit != OpenDropdown)
        {
            // A press beside an open list only closes it; it does not reach what lies under the list.
            OpenDropdown = null;
            presses[sample.Id] = new Press { Start = sample.Position, OnInterface = true };
            return;
        }
        var field = Bubble<TextInput>(hit);
        Focused = field is not null && field.IsInteractable() ? field : null;
        var press = new Press
        {
            Start = sample.Position,
            OnInterface = hit is not null,
            Down = Bubble<IPointerDownHandler>(hit),
            Up = Bubble<IPointerUpHandler>(hit),
            Click = Bubble<IPointerClickHandler>(hit),
            // A drag on an open drop-down's options scrolls them.
            Drag = hit is Dropdown { IsExpanded: true } list && list.ListContains(point) ? list.ListScroller : Bubble<IDragHandler>(hit),
        };
        if (presses.Remove(sample.Id, out var stale)) Send(stale.Up, h => h.OnPointerUp(EventFor(sample, stale)));
        presses[sample.Id] = press;
        Send(press.Down, h => h.OnPointerDown(EventFor(sample, press)));
    }

    private void Move(Sample sample)
    {
        if (!presses.TryGetValue(sample.Id, out var press)) return;
        OrderCanvases(hitCanvases);
        var scale = hitCanvases.Count > 0 ? hitCanvases[0].ScaleFor(ScreenSize) : 1f;
        if (Vector2.Distance(sample.Position, press.Start) > Theme.DragThreshold * scale) press.Dragging = true;
        Send(press.Drag, h => h.OnDrag(EventFor(sample, press)));
    }

    private void End(Sample sample, bool clicked)
    {
        if (!presses.Remove(sample.Id, out var press)) return;
        if (press.OnInterface) releasedOnInterface.Add(sample.Id);
        var pointer = EventFor(sample, press);
        Send(press.Up, h => h.OnPointerUp(pointer));
        // A drag that a different handler (a scrolling list) took is not a click on the control it began on.
        var dragTaken = press.Dragging && press.Drag is not null && !ReferenceEquals(press.Drag, press.Click);
        if (!clicked || dragTaken || press.Click is null) return;
        var under = Bubble<IPointerClickHandler>(HitTest(ToInterface(sample.Position)));
        if (ReferenceEquals(under, press.Click)) Send(press.Click, h => h.OnPointerClick(pointer));
    }

    private void Hover()
    {
        var position = engine.Input.MousePosition;
        var now = Bubble<IPointerEnterHandler>(HitTest(ToInterface(position)));
        if (!ReferenceEquals(now, hovered)) MoveHover(now, position);
    }

    // Kept apart from the per-frame checks above and below: the calls' closures would otherwise be made every frame.
    private void MoveHover(IPointerEnterHandler? now, Vector2 position)
    {
        var pointer = new PointerEvent { PointerId = engine.Input.MouseActsAsTouch ? 0 : MousePointerId, Position = position, InterfacePosition = ToInterface(position) };
        var before = hovered;
        hovered = now;
        Send(before, h => h.OnPointerExit(pointer));
        Send(now, h => h.OnPointerEnter(pointer));
    }

    private void Wheel()
    {
        if (engine.Input.ScrollDelta != 0f) SendWheel(engine.Input.MousePosition, engine.Input.ScrollDelta);
    }

    private void SendWheel(Vector2 position, float notches)
    {
        var pointer = new PointerEvent { PointerId = MousePointerId, Position = position, InterfacePosition = ToInterface(position), ScrollDelta = notches };
        // The wheel over an open drop-down's options scrolls them, not what lies under the drop-down.
        var handler = OpenDropdown is { IsActiveAndEnabled: true } open && open.ListContains(pointer.InterfacePosition)
            ? open.ListScroller
            : Bubble<IScrollHandler>(HitTest(pointer.InterfacePosition));
        Send(handler, h => h.OnScroll(pointer));
    }

    /// <summary>Calls a handler that is still live; a failure is logged and the frame goes on.</summary>
    private void Send<T>(T? handler, Action<T> call) where T : class
    {
        if (handler is null || handler is Component { IsActiveAndEnabled: false }) return;
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            engine.Log.Error($"{handler}: interface event failed: {e}");
        }
    }
}
