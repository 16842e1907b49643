/*
 * Turns the registered canvases into one flat list of graphics, _entries, and uses that list for
 * both touch input and drawing. Build sorts the outermost canvases and Visit walks each tree,
 * handing rect, scale, clip and alpha down from parent to child. Raycast reads the list from the
 * end, so whatever is drawn last is hit first. BeforeUpdate must build before it routes, because
 * Route hit-tests the fresh entries and keeps each finger's target objects in a PointerState from
 * one frame to the next. CollectDrawList builds again, then turns world bars and entries into draw
 * items.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Runs the screen UI of one runtime. Before Update it lays out every enabled canvas and routes this
/// frame's touches: a touch that begins goes to the topmost element under it (higher canvas sort order
/// first, then later siblings over earlier ones and children over parents; only active graphics with a
/// raycast target, and not under a canvas group that stops blocking). That element owns the finger until
/// it lifts, so several fingers can work several controls at once. For the host it produces the draw
/// list (<see cref="CollectDrawList"/>) with every rect, colour and line of text already resolved.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>Text metrics for wrapping and alignment; the host installs its own (null means the headless one).</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? HeadlessTextMeasurer.Instance;
    }
    static ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;

    /// <summary>
    /// The system found for the last seen runtime, so Current does not look it up on each access.
    /// Current replaces both fields together as soon as Runtime.Current is a different object.
    /// </summary>
    static Runtime _cachedRuntime;
    static UISystem _cached;

    /// <summary>
    /// A null runtime falls back to the current one.
    /// </summary>
    public static UISystem For(Runtime runtime) => (runtime ?? Runtime.Current).GetSystem<UISystem>();

    /// <summary>The current runtime's UI system.</summary>
    public static UISystem Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _cachedRuntime) || _cached == null)
            {
                _cachedRuntime = rt;
                _cached = rt.GetSystem<UISystem>();
            }
            return _cached;
        }
    }

    /// <summary>
    /// True while that finger is held by a UI element, lies over one, or was swallowed by a touch block.
    /// A negative id asks about the mouse position.
    /// </summary>
    public static bool IsPointerOverUI(int pointerId) => Current.PointerOverUI(pointerId);

    /// <summary>Touches that begin before this frame number are ignored by the UI (after a fade, for example).</summary>
    public static void BlockTouchesUntilFrame(long frame) => Current.BlockUntil(frame);

    /// <summary>The object of the topmost touchable graphic at a window position, or null.</summary>
    public static SceneObject HitTest(Vector2 position) => Current.Raycast(position)?.SceneObject;

    // ---- registry ----

    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<WorldBar> _bars = new();
    long _stamp;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        // The stamp grows with each registration and breaks ties between equal sort orders. A
        // canvas that is unregistered and registered again gets a higher stamp and so moves above
        // its equals; a repeated Register without that keeps the old stamp.
        c._enableStamp = ++_stamp;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(WorldBar b)
    {
        if (!_bars.Contains(b)) _bars.Add(b);
    }

    internal void Unregister(WorldBar b) => _bars.Remove(b);

    public int CanvasCount => _canvases.Count;

    // ---- layout pass ----

    struct Entry
    {
        public Graphic Graphic;
        public Rect Rect, Clip;
        public float Alpha;
        public bool Blocks, World;
        public Vector2 Scale;
        public Canvas Canvas;
    }

    readonly List<Entry> _entries = new(256);
    /// <summary>
    /// Stands for no clipping: it spans -1e9 to 1e9 on both axes. World-space canvases and world
    /// bars use it because the window's bounds do not apply to their rects.
    /// </summary>
    static readonly Rect Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas below another enabled canvas is left out here, since Visit reaches it
            // through the outer one; listing it too would add its graphics twice.
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c.Transform)) continue;
            // Insertion sort: Add makes room at the end, then larger canvases shift up by one
            // until c fits. With orders 0 and 5 in place, a new 2 moves the 5 to index 2 and lands
            // at index 1.
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && Before(c, _sorted[j - 1])) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a._enableStamp < b._enableStamp);

    static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return true;
        }
        return false;
    }

    /// <summary>Lays out every canvas into the draw-order entry list.</summary>
    void Build()
    {
        // The list is refilled in place, so entries from an earlier pass are gone after each call,
        // whether it came from BeforeUpdate, Refresh or CollectDrawList.
        _entries.Clear();
        SortCanvases();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            bool world = c.RenderMode == CanvasRenderMode.WorldSpace;
            Visit(c.Transform, c.PixelRect, new Vector2(c.ScaleFactor), world ? Unbounded : screen, 1f, true, c, world, true);
        }
    }

    /// <summary>
    /// Adds an object's graphics before it visits its children, and children in sibling order,
    /// which makes the list order the draw order. The clip, alpha and blocks parameters are copies,
    /// so changing them here reaches this object and its descendants but not its siblings.
    /// </summary>
    void Visit(Transform t, Rect parentRect, Vector2 parentScale, Rect clip, float alpha, bool blocks, Canvas canvas, bool world, bool root)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        UIRect ui = null;
        Canvas nested = null;
        GridLayout grid = null;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect u: ui = u; break;
                case CanvasGroup g when g.Enabled:
                    // A group that ignores its parents replaces the inherited values instead of
                    // combining with them. Under a parent at 0.5, a group at 0.5 gives 0.25
                    // normally, but 0.5 with IgnoreParentGroups.
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case UIMask m when m.Enabled: mask = true; break;
                case GridLayout gl when gl.Enabled: grid = gl; break;
                // The root's own canvas is not treated as nested, because Build has already passed
                // its rect and scale in.
                case Canvas cv when !root && cv.Enabled: nested = cv; break;
            }
        }
        // A hidden subtree that does not block has nothing to draw and nothing to hit.
        if (alpha <= 0f && !blocks) return;

        Rect rect;
        Vector2 scale;
        // The first match decides: the root takes what Build passed, a nested canvas on a screen
        // canvas starts over from its own pixel rect and scale, a UIRect resolves against the
        // parent, and anything else takes the parent's values. A nested canvas still inherits clip
        // and alpha, and inside a world canvas it is placed like an ordinary element.
        if (root) { rect = parentRect; scale = parentScale; }
        else if (nested != null && !world) { rect = nested.PixelRect; scale = new Vector2(nested.ScaleFactor); }
        else if (ui != null)
        {
            rect = ui.Resolve(parentRect, parentScale);
            // UIRect.Resolve has applied the local scale to this rect; here it is passed on to the
            // children. With 2 pixels per reference pixel and a local scale of 0.5, children get
            // 1. Abs keeps the scale from going negative when the element is mirrored.
            var ls = t.LocalScale;
            scale = new Vector2(parentScale.X * MathF.Abs(ls.X), parentScale.Y * MathF.Abs(ls.Y));
        }
        else { rect = parentRect; scale = parentScale; }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                _entries.Add(new Entry { Graphic = g, Rect = rect, Clip = clip, Alpha = alpha, Blocks = blocks, World = world, Scale = scale, Canvas = canvas });
        }
        // Narrowed only after this object's own graphics were added, so a mask cuts its children
        // but not itself. Intersecting keeps outer masks in force.
        if (mask) clip = clip.Intersect(rect);
        // Runs before the children are visited so that they are resolved from the arranged values.
        // The width is turned back into reference pixels; with a zero scale the undivided width is
        // passed to avoid dividing by zero.
        if (grid != null) grid.Arrange(scale.X > 0f ? rect.Width / scale.X : rect.Width);
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rect, scale, clip, alpha, blocks, canvas, world, false);
    }

    /// <summary>The topmost touchable graphic at a window position (from this frame's layout).</summary>
    public Graphic Raycast(Vector2 p)
    {
        // Backwards through the draw order, so the first match is the topmost. Alpha is not
        // tested: a fully transparent graphic whose groups still block takes the touch.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // The active state is checked again because the graphic may have been switched off
            // since the list was built.
            if (e.World || !e.Blocks || !e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled) continue;
            if (e.Clip.Contains(p) && e.Rect.Contains(p)) return e.Graphic;
        }
        return null;
    }

    /// <summary>Lays the UI out now (tests, or game code that changed the UI and hit-tests in the same frame).</summary>
    public void Refresh() => Build();

    // ---- touch routing ----

    enum Handler { Down, Up, Click, BeginDrag, Drag, EndDrag }

    /// <summary>
    /// What is remembered about one finger from its Began to its lift. Press is the object first
    /// hit, and the other objects are the handlers found from it at that moment; they stay fixed
    /// however far the finger moves. Press is null when the finger began off the UI or was blocked.
    /// </summary>
    sealed class PointerState
    {
        public int Id;
        public bool InUse, Blocked, OverUI, Dragging, Lifted;
        public SceneObject Press, DownObj, UpObj, ClickObj, DragObj;
        public Vector2 PressPosition;
        public long SeenFrame;
    }

    /// <summary>
    /// One reusable slot per possible touch, allocated once.
    /// </summary>
    readonly PointerState[] _pointers = CreatePointers();
    long _blockUntil;
    InputSystem _input;

    static PointerState[] CreatePointers()
    {
        var a = new PointerState[InputSystem.MaxTouches];
        for (int i = 0; i < a.Length; i++) a[i] = new PointerState();
        return a;
    }

    void BlockUntil(long frame)
    {
        // The block can be extended but not shortened. With 100 set, a touch that begins in frame
        // 99 is swallowed and one in frame 100 goes through.
        if (frame > _blockUntil) _blockUntil = frame;
    }

    /// <summary>
    /// Also finds a finger that lifted this frame, because its slot is freed only at the start of
    /// the next Route.
    /// </summary>
    PointerState FindPointer(int id)
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse && _pointers[i].Id == id) return _pointers[i];
        return null;
    }

    /// <summary>
    /// Clears what the slot's last finger left behind. Returns null when every slot is taken, and
    /// Route then ignores the touch.
    /// </summary>
    PointerState AllocPointer(int id)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (p.InUse) continue;
            p.InUse = true;
            p.Id = id;
            p.Blocked = p.OverUI = p.Dragging = p.Lifted = false;
            p.Press = p.DownObj = p.UpObj = p.ClickObj = p.DragObj = null;
            return p;
        }
        return null;
    }

    static void Free(PointerState p)
    {
        p.InUse = false;
        // Dropping the references keeps an idle slot from holding on to scene objects.
        p.Press = p.DownObj = p.UpObj = p.ClickObj = p.DragObj = null;
    }

    bool PointerOverUI(int id)
    {
        // The mouse is tested against the latest layout, while a finger answers from its tracked
        // state. An unknown finger id gives false.
        if (id < 0)
        {
            _input ??= Runtime.GetSystem<InputSystem>();
            return Raycast(_input.MousePosition) != null;
        }
        var p = FindPointer(id);
        return p != null && (p.Blocked || p.OverUI);
    }

    public override void BeforeUpdate()
    {
        Build();
        Route();
    }

    void Route()
    {
        _input ??= Runtime.GetSystem<InputSystem>();
        long frame = Runtime.TimeState.FrameCount;
        // Lifted fingers are kept for the rest of their last frame so that PointerOverUI still
        // answers for them during Update, and are released here, before ids are looked up again.
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse && _pointers[i].Lifted) Free(_pointers[i]);

        var touches = _input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            var p = FindPointer(t.FingerId);
            if (t.Phase == TouchPhase.Began)
            {
                // The id began again without a lift being seen. The old press is closed first, so
                // its handlers get their Up and EndDrag before the new press starts.
                if (p != null) Cancel(p, t);
                p = AllocPointer(t.FingerId);
                if (p == null) continue;
                p.SeenFrame = frame;
                p.PressPosition = t.Position;
                // Blocked lasts for the whole life of the finger, even when the block runs out
                // while it is still down.
                if (frame < _blockUntil) { p.Blocked = true; continue; }
                var hit = Raycast(t.Position);
                p.OverUI = hit != null;
                // The slot stays in use with no press and no handlers: moving onto an element
                // later changes OverUI but does not operate it.
                if (hit == null) continue;
                var o = hit.SceneObject;
                p.Press = o;
                p.DownObj = FindHandler(o, Handler.Down);
                // The object that takes Down also gets Up, so the pair stays together. The
                // separate search for an Up handler runs only when nothing handles Down.
                p.UpObj = p.DownObj ?? FindHandler(o, Handler.Up);
                p.ClickObj = FindHandler(o, Handler.Click);
                p.DragObj = FindHandler(o, Handler.Drag);
                var e = Event(p, t, o);
                if (p.DownObj != null) Send(Handler.Down, p.DownObj, e);
                continue;
            }
            if (p == null) continue; // began before this system ran, or before a scene load
            p.SeenFrame = frame;
            // A blocked finger sends no events; it is only watched until it lifts.
            if (p.Blocked)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) p.Lifted = true;
                continue;
            }
            switch (t.Phase)
            {
                case TouchPhase.Moved:
                {
                    var hit = Raycast(t.Position);
                    // A finger that pressed an element counts as over the UI even after sliding
                    // off it.
                    p.OverUI = p.Press != null || hit != null;
                    if (p.DragObj == null) break;
                    var e = Event(p, t, hit?.SceneObject);
                    // Dragging starts with the first Moved phase, with no minimum distance, and
                    // that frame sends BeginDrag and Drag with the same event.
                    if (!p.Dragging)
                    {
                        p.Dragging = true;
                        Send(Handler.BeginDrag, p.DragObj, e);
                    }
                    Send(Handler.Drag, p.DragObj, e);
                    break;
                }
                case TouchPhase.Stationary:
                    // Tested even though the finger is still, since the UI may have moved under
                    // it.
                    p.OverUI = p.Press != null || Raycast(t.Position) != null;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    var hit = Raycast(t.Position);
                    var e = Event(p, t, hit?.SceneObject);
                    if (p.UpObj != null) Send(Handler.Up, p.UpObj, e);
                    // A click needs a real lift and a graphic under the finger that leads to the
                    // same click object as the press. Pressing a button's label and releasing on
                    // its icon still counts, while sliding off the button or a cancelled touch
                    // does not. Having dragged does not rule a click out.
                    if (t.Phase == TouchPhase.Ended && p.ClickObj != null && hit != null &&
                        ReferenceEquals(FindHandler(hit.SceneObject, Handler.Click), p.ClickObj))
                        Send(Handler.Click, p.ClickObj, e);
                    if (p.Dragging) Send(Handler.EndDrag, p.DragObj, e);
                    p.Dragging = false;
                    p.Lifted = true;
                    break;
                }
            }
        }

        // Fingers that vanished without lifting (the device went away) are cancelled.
        for (int i = 0; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (p.InUse && !p.Lifted && p.SeenFrame != frame)
            {
                // The slot stores no later position than the press, so the cancel event reports
                // that one.
                Cancel(p, new Touch { FingerId = p.Id, Position = p.PressPosition, Phase = TouchPhase.Canceled });
                Free(p);
            }
        }
    }

    /// <summary>
    /// Ends a press without a click: Up, then EndDrag if a drag was running, with no hit object. A
    /// finger that was blocked or pressed nothing is simply released, as no handler was told about
    /// it.
    /// </summary>
    void Cancel(PointerState p, Touch t)
    {
        if (p.Blocked || p.Press == null) { Free(p); return; }
        var e = Event(p, t, null);
        if (p.UpObj != null) Send(Handler.Up, p.UpObj, e);
        if (p.Dragging) Send(Handler.EndDrag, p.DragObj, e);
        Free(p);
    }

    static PointerEvent Event(PointerState p, Touch t, SceneObject hit) => new()
    {
        PointerId = t.FingerId,
        Position = t.Position,
        Delta = t.DeltaPosition,
        PressPosition = p.PressPosition,
        PressObject = p.Press,
        HitObject = hit,
        TapCount = t.TapCount,
    };

    static bool Handles(Component c, Handler h) => h switch
    {
        Handler.Down => c is IPointerDownHandler,
        Handler.Up => c is IPointerUpHandler,
        Handler.Click => c is IPointerClickHandler,
        Handler.BeginDrag => c is IBeginDragHandler,
        Handler.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of that kind.</summary>
    static SceneObject FindHandler(SceneObject start, Handler h)
    {
        // Searches from the pressed object itself upwards, which lets a label inside a button pass
        // the touch to the button.
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], h)) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Calls each enabled handler of that kind on the target itself, without moving on to its
    /// parents. A target with no such handler gets nothing.
    /// </summary>
    static void Send(Handler h, SceneObject target, PointerEvent e)
    {
        // The target was chosen earlier, perhaps in an earlier frame, and may have been destroyed
        // or deactivated since.
        if (!target.IsAlive() || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, h)) continue;
            try
            {
                switch (h)
                {
                    case Handler.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
                    case Handler.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
                    case Handler.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
                    case Handler.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
                    case Handler.Drag: ((IDragHandler)c).OnDrag(e); break;
                    default: ((IEndDragHandler)c).OnEndDrag(e); break;
                }
            }
            catch (Exception ex) { Runtime.Report(c, h.ToString(), ex); }
        }
    }

    public override void SceneLoaded(string sceneName)
    {
        // Fingers held across a load belong to objects that are gone.
        for (int i = 0; i < _pointers.Length; i++) Free(_pointers[i]);
        _blockUntil = 0;
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="items"/> (cleared first) in draw order: world bars, then canvases from the lowest sort order.</summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        // Laid out again because game code may have changed the UI since BeforeUpdate.
        Build();
        // Bar sizes are given for a 720-pixel-high window: at 1080 the factor is 1.5 and an 80 by
        // 8 bar becomes 120 by 12. The rect below is centred on zero, relative to the projected
        // WorldPosition.
        float barScale = Screen.Height / 720f;
        for (int i = 0; i < _bars.Count; i++)
        {
            var b = _bars[i];
            if (!b.IsActiveAndEnabled || !b.ShouldDraw) continue;
            float w = b.Size.X * barScale, h = b.Size.Y * barScale;
            items.Add(new UIDrawItem
            {
                Kind = UIDrawKind.WorldBar, Source = b, WorldPosition = b.WorldPosition,
                Rect = new Rect(-w * 0.5f, -h * 0.5f, w, h), Clip = Unbounded, Color = b.FillColor, BackColor = b.BackColor,
                Alpha = 1f, FillAmount = b.Fill, FillMethod = FillMethod.Horizontal, MaxDistance = b.MaxDistance,
            });
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var g = e.Graphic;
            var color = g.TintedColor;
            color.A *= e.Alpha;
            // Skips what would not be visible: fully transparent, empty, or wholly outside its
            // clip. FillImage relies on the height being above zero when it divides by it.
            if (color.A <= 0f || e.Rect.Width <= 0f || e.Rect.Height <= 0f || !e.Clip.Overlaps(e.Rect)) continue;
            var item = new UIDrawItem
            {
                Rect = e.Rect, Clip = e.Clip, Color = color, Alpha = e.Alpha, Source = g, Canvas = e.Canvas,
                SortOrder = e.Canvas.SortOrder, WorldSpace = e.World,
            };
            // Graphics that are neither images nor labels produce no draw item, yet they stay in
            // the entries and can still take touches.
            if (g is UIImage img)
            {
                if (!FillImage(img, ref item)) continue;
            }
            else if (g is Label label)
            {
                // Wrapping is done in window pixels, so the font size is scaled first, by the
                // vertical scale.
                var lines = label.GetLines(e.Rect.Width, e.Rect.Height, label.FontSize * e.Scale.Y);
                if (lines.Count == 0) continue;
                item.Kind = UIDrawKind.Label;
                item.Lines = lines;
                item.FontSize = label.FontSize * e.Scale.Y;
                item.Font = label.Font;
                item.Bold = label.Bold;
                item.Outline = label.Outline;
                // Outline and shadow carry their own alpha, so the group alpha is applied to each
                // for them to fade along with the text.
                item.OutlineColor = label.OutlineColor.WithAlpha(label.OutlineColor.A * e.Alpha);
                item.Shadow = label.Shadow;
                item.ShadowColor = label.ShadowColor.WithAlpha(label.ShadowColor.A * e.Alpha);
                item.ShadowOffset = label.ShadowOffset * e.Scale;
            }
            else continue;
            items.Add(item);
        }
    }

    /// <summary>
    /// Fills in the image part of the item; false means the fill is empty and nothing should be
    /// drawn. Without a sprite the source is a 1 by 1 rect, so PreserveAspect then gives a square.
    /// </summary>
    static bool FillImage(UIImage img, ref UIDrawItem item)
    {
        item.Kind = UIDrawKind.Image;
        var sprite = img.ActiveSprite;
        item.Sprite = sprite;
        var src = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        var r = item.Rect;
        if (img.PreserveAspect && src.Width > 0f && src.Height > 0f)
        {
            // Shrinks the side that is too long and centres the result. A 200 by 100 sprite has
            // aspect 2; in a 300 by 100 rect (3) the width becomes 200 and X moves right by 50.
            float aspect = src.Width / src.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        float f = img.FillAmount;
        item.FillMethod = img.FillMethod;
        item.FillAmount = img.FillMethod == FillMethod.None ? 1f : f;
        item.FillOrigin = img.FillOrigin;
        item.FillClockwise = img.FillClockwise;
        item.Rotation = img.Rotation;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                if (f <= 0f) return false;
                // Rect and source are cut by the same share, so the sprite is cropped and not
                // squeezed. Origin 1 keeps the right end: X 100, width 200 and fill 0.25 give X
                // 250, width 50. Any other origin keeps the left end.
                if (img.FillOrigin == 1)
                {
                    r = new Rect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height);
                    src = new Rect(src.X + src.Width * (1f - f), src.Y, src.Width * f, src.Height);
                }
                else
                {
                    r.Width *= f;
                    src.Width *= f;
                }
                break;
            case FillMethod.Vertical:
                if (f <= 0f) return false;
                // Origin 1 keeps the top part; any other keeps the bottom. Y 0, height 100 and
                // fill 0.25 then give Y 75, height 25.
                if (img.FillOrigin == 1)
                {
                    r.Height *= f;
                    src.Height *= f;
                }
                else
                {
                    r = new Rect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
                    src = new Rect(src.X, src.Y + src.Height * (1f - f), src.Width, src.Height * f);
                }
                break;
            // The rect stays whole here; the host gets the amount, origin and direction in the
            // item to draw the sector.
            case FillMethod.Radial360:
                if (f <= 0f) return false;
                break;
        }
        item.Rect = r;
        item.SourceRect = src;
        return true;
    }
}
