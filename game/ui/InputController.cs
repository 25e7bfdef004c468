using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The player's view of the station: the mouse (one finger) drags the camera rig over the ground so the ground
/// under the pointer stays under it, with a glide after release; two fingers (the wheel) pinch the field of view
/// around the point between them; and an area's upgrade button glides the rig to it. The arrow keys, WASD and a
/// game pad's stick pan the rig too, unless a panel steers its focus with them (<see cref="_isKeyPanEnabled"/>),
/// a slider holds them or a developer menu has taken the keys. Tappable buttons ask <see cref="_pIsDragging"/>
/// so that a drag is never taken for a tap.
/// </summary>
/// <remarks>
/// The first view shows <see cref="_framedPoints"/> and <see cref="_framedRects"/> whole in the part of the
/// screen the HUD leaves free, whatever the window's size: the camera stands as far back along its line to the
/// rig as that takes, and again after every change of the window's size. Whatever the player does, the view
/// never shows ground beyond <see cref="_worldEdgeMin"/> and <see cref="_worldEdgeMax"/>.
/// The UI delivers its clicks before the components' updates. So in the frame the pointer is released, a
/// button still sees the drag state of the last held frame, and this step clears it only afterwards: the
/// release that ends a drag never taps the button under the pointer.
/// </remarks>
public class InputController : Component
{
    public const float REGISTER_DRAG_DOWN_TIME = 0.15f;
    /// <summary>Rig movement per unit of the pointer's movement over the ground: 1 keeps the ground under the pointer.</summary>
    public const float CAMERA_DRAG_SPEED = 1.0f;
    /// <summary>Rate (per second) at which the glide after release dies out.</summary>
    public const float CAMERA_INTERIA_SLOW_DOWN = 3.0f;
    public const float CAMERA_ZOOM_SPEED = 0.05f;
    public const float CAMERA_MIN_FOV = 20.0f;
    public const float CAMERA_MAX_FOV = 60.0f;
    public const float CAMERA_MOVE_DURATION_NORMAL = 0.5f;
    public const float CAMERA_MOVE_DURATION_SPEEDBOOST = 0.5f;
    public const float UI_PRESSED_COOLDOWN = 0.05f;
    /// <summary>Ground units a second the rig moves with a direction key held (or the stick pushed all the way).</summary>
    public const float CAMERA_KEY_PAN_SPEED = 14.0f;
    public const string DEBUG_LOG_PREFIX = "[InputController] ";

    /// <summary>A press whose ground point moves this far (squared) between two frames is a drag at once.</summary>
    const float FlickDistanceSquared = 50f;

    /// <summary>Rate (per second) at which the glide's speed follows the drag's.</summary>
    const float DragSmoothing = 5f;

    /// <summary>A glide slower than this (ground units a second) has stopped.</summary>
    const float GlideStopSpeed = 0.01f;

    /// <summary>Share of the free view's height left clear around the first view and around what a glide brings into view.</summary>
    public const float FRAME_MARGIN = 0.03f;

    static InputController? _instance;
    static bool _canPanAndZoom = true;

    /// <summary>Raising it pauses pan and zoom for <see cref="UI_PRESSED_COOLDOWN"/>.</summary>
    public static Action? _OnUIButtonPressed;

    public Transform? _cameraRig;
    public float _cameraMinX = -15f;
    public float _cameraMaxX = 15f;
    public float _cameraMinZ = -20f;
    public float _cameraMaxZ = 20f;

    /// <summary>World points the first view shows (the corners of the ground that matters, the tops of what stands on it).</summary>
    public Vector3[] _framedPoints = [];

    /// <summary>Rectangles floating in the world (buttons) the first view shows whole.</summary>
    public RectTransform[] _framedRects = [];

    /// <summary>The ground there is, as its smallest and largest x and z; the view never shows beyond it. Left at zero: no edge.</summary>
    public Vector2 _worldEdgeMin, _worldEdgeMax;

    /// <summary>The direction keys pan the camera; cleared while they move a focus instead (an open panel).</summary>
    public bool _isKeyPanEnabled = true;

    bool _isZooming;
    bool _isDragging;
    float _fov;
    float _registerDragTimer;
    float _uiPressedCooldown;
    /// <summary>The rig's smoothed speed while dragged (ground units a second), and the glide's after release.</summary>
    Vector3 _dragMoveDiff;
    Vector3 _lastMouseGroundPlanePosition;
    Vector3 _mouseDownPosition;
    Camera? _camera;
    Sequence _cameraAutoMoveSequence;
    [NonSerialized] Action? _onUIButtonPressedHandler;
    /// <summary>The field of view the first view is fitted at: the camera's own, before any zoom.</summary>
    [NonSerialized] float _designFov;
    [NonSerialized] float _cameraDistance;
    /// <summary>The screen size the view was last fitted to; zero before the first fit.</summary>
    [NonSerialized] (int Width, int Height) _fittedTo;
    /// <summary>Nothing has moved the view since it was fitted, so a new window size fits it afresh.</summary>
    [NonSerialized] bool _isFirstView;
    [NonSerialized] bool _hasFitted;

    public static InputController? _pInstance => Alive(_instance) ? _instance : null;

    public static bool _pCanPanAndZoom
    {
        get => _canPanAndZoom;
        set => _canPanAndZoom = value;
    }

    public static bool _pIsDragging => _pInstance is { } controller && controller._isDragging;

    public bool _pIsZooming => _isZooming;

    public Vector3 _pCameraRigPosition => _cameraRig?.Position ?? Vector3.Zero;

    /// <summary>The camera's distance from the rig, as the last fit set it.</summary>
    public float _pCameraDistance => _cameraDistance;

    /// <summary>A glide (to an area, or bringing a button into view) is under way.</summary>
    public bool _pIsAutoMoving => _cameraAutoMoveSequence.IsPlaying;

    /// <summary>Back to the start state: no controller, pan and zoom allowed, nobody subscribed.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _canPanAndZoom = true;
        _OnUIButtonPressed = null;
    }

    /// <summary>The time the camera's step moves by: the whole frame's (it runs in a frame's first step only).</summary>
    static float FrameTime => Time.FrameDeltaTime;

    protected override void Awake()
    {
        if (_pInstance is null) _instance = this;
        _onUIButtonPressedHandler = OnUIButtonPressed;
        _OnUIButtonPressed += _onUIButtonPressedHandler;
        _camera = Camera.Main;
        if (_camera is null) return;
        _fov = _designFov = _camera.FieldOfView;
        _cameraDistance = _camera.Transform.LocalPosition.Length();
    }

    protected override void OnDestroy()
    {
        _OnUIButtonPressed -= _onUIButtonPressedHandler;
        if (_instance == this) _instance = null;
        if (_cameraRig is not null) Tween.Complete(_cameraRig);
    }

    protected override void Update()
    {
        // The rig follows the pointer once a frame, on the frame's time, so a drag stays under the cursor.
        if (!Time.IsFirstStepOfFrame) return;
        if (_uiPressedCooldown > 0f)
        {
            _uiPressedCooldown -= FrameTime;
            return;
        }
        if (_canPanAndZoom) UpdateCameraMoveZoom();
    }

    public void UpdateCameraMoveZoom()
    {
        float dt = FrameTime;
        UpdateZoom();
        UpdateDrag(dt);
        UpdateKeyPan(dt);
    }

    void UpdateZoom()
    {
        var touches = Input.Touches;
        int down = CountDown(touches);
        if (down == 2)
        {
            _isZooming = true;
            FirstTwoDown(touches, out var a, out var b);
            float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float current = Vector2.Distance(a.Position, b.Position);
            float fov = Mathf.Clamp(_fov + (previous - current) * CAMERA_ZOOM_SPEED, CAMERA_MIN_FOV, CAMERA_MAX_FOV);
            if (fov != _fov) ZoomAround((a.Position + b.Position) / 2f, fov);
        }
        else if (down == 0)
        {
            // With one finger left after a pinch the flag stays, so that finger does not start a drag.
            _isZooming = false;
        }
    }

    /// <summary>The new field of view, with the ground under <paramref name="screenPoint"/> kept where it was.</summary>
    void ZoomAround(Vector2 screenPoint, float fov)
    {
        _fov = fov;
        if (!Alive(_camera)) return;
        bool before = ViewFit.TryGroundPoint(_camera!, screenPoint, out var was);
        _camera!.FieldOfView = fov;
        if (before && ViewFit.TryGroundPoint(_camera, screenPoint, out var now)) MoveRig(was - now);
        _isFirstView = false;
    }

    void UpdateDrag(float dt)
    {
        if (_isZooming) return;
        if (Input.PointerReleased) _isDragging = false;
        if (Input.PointerPressed)
        {
            _lastMouseGroundPlanePosition = _mouseDownPosition = MouseToGroundPlane(Input.PointerPosition);
            _dragMoveDiff = Vector3.Zero;
            _registerDragTimer = 0f;
            _cameraAutoMoveSequence.Kill();
        }
        if (Input.PointerHeld)
        {
            // The press's own frame counts for nothing: the button went down somewhere in the wait before it, so
            // a click shorter than one frame is a tap even at a few frames a second.
            if (!Input.PointerPressed) _registerDragTimer += dt;
            _isDragging = _registerDragTimer >= REGISTER_DRAG_DOWN_TIME;
            var ground = MouseToGroundPlane(Input.PointerPosition);
            // Set on a held frame, the drag starts on the next one.
            if (!_isDragging && Vector3.DistanceSquared(_mouseDownPosition, ground) >= FlickDistanceSquared)
                _registerDragTimer = REGISTER_DRAG_DOWN_TIME;
            // The ground follows the pointer from the press on; whether the press is a drag or a tap only
            // decides whether the button under it is pressed.
            if (CountDown(Input.Touches) == 1) FollowPointer(_lastMouseGroundPlanePosition - ground, dt);
        }
        else if (_dragMoveDiff != Vector3.Zero) Glide(dt);
    }

    /// <summary>Moves the rig so the ground point the pointer held is under it again, and keeps the speed for the glide.</summary>
    void FollowPointer(Vector3 groundMoved, float dt)
    {
        var move = groundMoved * CAMERA_DRAG_SPEED;
        if (move != Vector3.Zero) MoveRig(move);
        if (dt > 0f) _dragMoveDiff = Vector3.Lerp(_dragMoveDiff, move / dt, 1f - MathF.Exp(-dt * DragSmoothing));
    }

    /// <summary>After release the rig carries on at the drag's speed, slowing exponentially whatever the frame rate.</summary>
    void Glide(float dt)
    {
        float keep = MathF.Exp(-dt * CAMERA_INTERIA_SLOW_DOWN);
        MoveRig(_dragMoveDiff * ((1f - keep) / CAMERA_INTERIA_SLOW_DOWN));
        _dragMoveDiff *= keep;
        if (_dragMoveDiff.LengthSquared() < GlideStopSpeed * GlideStopSpeed) _dragMoveDiff = Vector3.Zero;
    }

    /// <summary>Screen right and screen up, laid flat on the ground, so the view slides the way the key points.</summary>
    void UpdateKeyPan(float dt)
    {
        if (!_isKeyPanEnabled || !UiFocus.DirectionsAreFree || !Alive(_camera)) return;
        var axes = new Vector2(Input.GetAxis(Input.HorizontalAxis), Input.GetAxis(Input.VerticalAxis));
        if (axes == Vector2.Zero) return;
        _cameraAutoMoveSequence.Kill();
        var view = _camera!.Transform;
        var up = Flat(view.Forward);
        if (up == Vector3.Zero) up = Flat(view.Up); // looking straight down
        var move = Flat(view.Right) * axes.X + up * axes.Y;
        MoveRig(move * (CAMERA_KEY_PAN_SPEED * dt));
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }

    void MoveRig(Vector3 delta)
    {
        if (_cameraRig is null) return;
        _cameraRig.Translate(delta, worldSpace: true);
        _isFirstView = false;
    }

    protected override void LateUpdate()
    {
        if (!Time.IsFirstStepOfFrame) return;
        if (_cameraRig is not null)
        {
            if (_fittedTo != (Screen.Width, Screen.Height)) FitView();
            KeepInBounds();
        }
        // Measured again with the rig in its final place, so the next frame sees only the pointer's own movement.
        _lastMouseGroundPlanePosition = _mouseDownPosition = MouseToGroundPlane(Input.PointerPosition);
    }

    /// <summary>
    /// Fits the camera's distance to the screen's shape (at the designed field of view), so the framed points fill
    /// the free view; the first time, and while nothing has moved the view since, the rig goes to their middle too.
    /// </summary>
    void FitView()
    {
        _fittedTo = (Screen.Width, Screen.Height);
        if (!Alive(_camera) || _cameraRig is null || (_framedPoints.Length == 0 && _framedRects.Length == 0)) return;
        bool moveRig = !_hasFitted || _isFirstView;
        var rigAt = _cameraRig.Position;
        _camera!.FieldOfView = _designFov;
        _cameraDistance = ViewFit.Fit(_camera, _cameraRig, _framedPoints, _framedRects, Inset(FreeView(), FRAME_MARGIN), _cameraDistance);
        _camera.FieldOfView = _fov;
        _hasFitted = true;
        if (moveRig) _isFirstView = true;
        else _cameraRig.Position = rigAt;
    }

    /// <summary>The part of the screen not under the HUD (the in-game screen's balance), in screen pixels; the whole screen without one.</summary>
    public static Rect FreeView()
    {
        var full = new Rect(0, 0, Screen.Width, Screen.Height);
        if (ScreenInGame._pInstance?._areaPanel?.GetComponent<RectTransform>() is not { } free || !free.TryGetScreenRect(out var rect)) return full;
        return rect.Width > 0f && rect.Height > 0f ? rect : full;
    }

    /// <summary><paramref name="rect"/> less a margin of <paramref name="share"/> of its height on every side.</summary>
    public static Rect Inset(Rect rect, float share)
    {
        float m = rect.Height * share;
        return new Rect(rect.X + m, rect.Y + m, MathF.Max(1f, rect.Width - 2 * m), MathF.Max(1f, rect.Height - 2 * m));
    }

    /// <summary>The designers' bounds for the rig, then the world's edge: the ground the whole view covers stays on the world.</summary>
    void KeepInBounds()
    {
        var p = _cameraRig!.Position;
        p = new Vector3(Mathf.Clamp(p.X, _cameraMinX, _cameraMaxX), p.Y, Mathf.Clamp(p.Z, _cameraMinZ, _cameraMaxZ));
        if (_worldEdgeMax.X > _worldEdgeMin.X && _worldEdgeMax.Y > _worldEdgeMin.Y && Alive(_camera)
            && ViewFit.TryGetFootprint(_camera!, _cameraRig.Position, out var near, out var far))
        {
            p.X = InsideEdge(p.X, _worldEdgeMin.X - near.X, _worldEdgeMax.X - far.X);
            p.Z = InsideEdge(p.Z, _worldEdgeMin.Y - near.Y, _worldEdgeMax.Y - far.Y);
        }
        if (p != _cameraRig.Position) _cameraRig.Position = p;
    }

    /// <summary>Clamped to the range; a view wider than the world stays in its middle.</summary>
    static float InsideEdge(float v, float min, float max) => min <= max ? Mathf.Clamp(v, min, max) : (min + max) / 2f;

    /// <summary>Where the ray through a screen point meets the ground (y = 0); zero without a camera or for a ray that does not go down.</summary>
    public Vector3 MouseToGroundPlane(Vector2 mousePos)
    {
        if (!Alive(_camera)) return Vector3.Zero;
        var ray = _camera!.ScreenPointToRay(mousePos);
        if (ray.Direction.Y >= 0f) return Vector3.Zero;
        return ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>
    /// Glides the rig so that the view frames <paramref name="position"/>: where the area panel wants it when the panel
    /// is open over it, else in the middle of the free view. The rig stays at its height; a press stops the glide where it is.
    /// </summary>
    public void AutoMoveCamera(Vector3 position)
    {
        if (_cameraRig is null || !Alive(_camera)) return;
        var panel = ScreenInGame._pInstance?._areaPanel;
        if (panel is null || !panel.TryGetFramingPoint(position, out var screenPoint)) screenPoint = FreeView().Center;
        GlideTo(position, screenPoint);
    }

    /// <summary>Glides the rig, the least way, until <paramref name="target"/> lies whole in the free view (less its margin); false when it already does.</summary>
    public bool BringIntoView(RectTransform target)
    {
        if (_cameraRig is null || !Alive(_camera) || !target.TryGetScreenRect(out var rect)) return false;
        var room = Inset(FreeView(), FRAME_MARGIN);
        var shift = new Vector2(ShiftInto(rect.X, rect.XMax, room.X, room.XMax), ShiftInto(rect.Y, rect.YMax, room.Y, room.YMax));
        if (shift == Vector2.Zero) return false;
        var centre = _camera!.WorldToScreenPoint(target.Transform.Position);
        GlideTo(target.Transform.Position, new Vector2(centre.X, centre.Y) + shift);
        return true;
    }

    /// <summary>How far a span must move to lie inside another (a span too big for it keeps its start inside).</summary>
    public static float ShiftInto(float min, float max, float roomMin, float roomMax) =>
        min < roomMin || max - min > roomMax - roomMin ? roomMin - min : max > roomMax ? roomMax - max : 0f;

    /// <summary>Glides the rig over the ground, in <see cref="CAMERA_MOVE_DURATION_NORMAL"/>, until <paramref name="world"/> shows at <paramref name="screenPoint"/>.</summary>
    void GlideTo(Vector3 world, Vector2 screenPoint)
    {
        if (!ViewFit.TryGetShiftTo(_camera!, world, screenPoint, out var shift) || shift.LengthSquared() < 1e-8f) return;
        _cameraAutoMoveSequence.Kill();
        _isFirstView = false;
        _cameraAutoMoveSequence = Tween.Sequence().Append(Tween.Move(_cameraRig!, _cameraRig!.Position + shift, CAMERA_MOVE_DURATION_NORMAL));
    }

    public void OnUIButtonPressed() => _uiPressedCooldown = UI_PRESSED_COOLDOWN;

    static int CountDown(ReadOnlySpan<Touch> touches)
    {
        int n = 0;
        foreach (ref readonly var t in touches)
            if (IsDown(t)) n++;
        return n;
    }

    static void FirstTwoDown(ReadOnlySpan<Touch> touches, out Touch a, out Touch b)
    {
        a = b = default;
        int found = 0;
        foreach (ref readonly var t in touches)
        {
            if (!IsDown(t)) continue;
            if (found++ == 0) a = t;
            else
            {
                b = t;
                return;
            }
        }
    }

    static bool IsDown(in Touch t) => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}
