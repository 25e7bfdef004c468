using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The player's view of the station: one finger (the mouse) drags the camera rig over the ground with a glide
/// after release, two fingers (the wheel) pinch the field of view, and an area's upgrade button glides the
/// rig to it. The arrow keys, WASD and a game pad's stick pan the rig too, unless a panel steers its focus with
/// them (<see cref="_isKeyPanEnabled"/>), a slider holds them or a developer menu has taken the keys. Tappable
/// buttons ask <see cref="_pIsDragging"/> so that a drag is never taken for a tap.
/// </summary>
/// <remarks>
/// The UI delivers its clicks before the components' updates. So in the frame the pointer is released, a
/// button still sees the drag state of the last held frame, and this step clears it only afterwards: the
/// release that ends a drag never taps the button under the pointer.
/// </remarks>
public class InputController : Component
{
    public const float REGISTER_DRAG_DOWN_TIME = 0.15f;
    public const float CAMERA_DRAG_SPEED = 2.0f;
    public const float CAMERA_INTERIA_SLOW_DOWN = 3.0f;
    public const float CAMERA_ZOOM_SPEED = 0.05f;
    public const float CAMERA_MIN_FOV = 20.0f;
    public const float CAMERA_MAX_FOV = 60.0f;
    public const float CAMERA_FOCUS_OFFSET_RIGHT = 1.0f;
    public const float CAMERA_FOCUS_OFFSET_FORWARD = 8.0f;
    public const float CAMERA_MOVE_DURATION_NORMAL = 0.5f;
    public const float CAMERA_MOVE_DURATION_SPEEDBOOST = 0.5f;
    public const float UI_PRESSED_COOLDOWN = 0.05f;
    /// <summary>Ground units a second the rig moves with a direction key held (or the stick pushed all the way).</summary>
    public const float CAMERA_KEY_PAN_SPEED = 14.0f;
    public const string DEBUG_LOG_PREFIX = "[InputController] ";

    /// <summary>A press whose ground point moves this far (squared) between two frames is a drag at once.</summary>
    const float FlickDistanceSquared = 50f;

    /// <summary>Rate at which the smoothed drag movement follows the pointer.</summary>
    const float DragSmoothing = 5f;

    static InputController? _instance;
    static bool _canPanAndZoom = true;

    /// <summary>Raising it pauses pan and zoom for <see cref="UI_PRESSED_COOLDOWN"/>.</summary>
    public static Action? _OnUIButtonPressed;

    public Transform? _cameraRig;
    public float _cameraMinX = -15f;
    public float _cameraMaxX = 15f;
    public float _cameraMinZ = -20f;
    public float _cameraMaxZ = 20f;

    /// <summary>The direction keys pan the camera; cleared while they move a focus instead (an open panel).</summary>
    public bool _isKeyPanEnabled = true;

    bool _isZooming;
    bool _isDragging;
    float _fov;
    float _registerDragTimer;
    float _uiPressedCooldown;
    Vector3 _dragMoveDiff;
    Vector3 _lastMouseGroundPlanePosition;
    Vector3 _mouseDownPosition;
    Vector3 _cameraOffset;
    Camera? _camera;
    Sequence _cameraAutoMoveSequence;
    [NonSerialized] Action? _onUIButtonPressedHandler;

    public static InputController? _pInstance => Alive(_instance) ? _instance : null;

    public static bool _pCanPanAndZoom
    {
        get => _canPanAndZoom;
        set => _canPanAndZoom = value;
    }

    public static bool _pIsDragging => _pInstance is { } controller && controller._isDragging;

    public bool _pIsZooming => _isZooming;

    public Vector3 _pCameraRigPosition => _cameraRig?.Position ?? Vector3.Zero;

    /// <summary>Back to the start state: no controller, pan and zoom allowed, nobody subscribed.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _canPanAndZoom = true;
        _OnUIButtonPressed = null;
    }

    protected override void Awake()
    {
        if (_pInstance is null) _instance = this;
        _onUIButtonPressedHandler = OnUIButtonPressed;
        _OnUIButtonPressed += _onUIButtonPressedHandler;
        _camera = Camera.Main;
        if (_camera is not null) _fov = _camera.FieldOfView;
        if (_cameraRig is not null)
            _cameraOffset = _cameraRig.Position + new Vector3(CAMERA_FOCUS_OFFSET_RIGHT, 0f, CAMERA_FOCUS_OFFSET_FORWARD);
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
            _uiPressedCooldown -= Time.FrameDeltaTime;
            return;
        }
        if (_canPanAndZoom) UpdateCameraMoveZoom();
    }

    public void UpdateCameraMoveZoom()
    {
        UpdateZoom();
        UpdateDrag();
        UpdateKeyPan();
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
            _fov = Mathf.Clamp(_fov + (previous - current) * CAMERA_ZOOM_SPEED, CAMERA_MIN_FOV, CAMERA_MAX_FOV);
            if (Alive(_camera)) _camera!.FieldOfView = _fov;
        }
        else if (down == 0)
        {
            // With one finger left after a pinch the flag stays, so that finger does not start a drag.
            _isZooming = false;
        }
    }

    void UpdateDrag()
    {
        if (_isZooming) return;
        float dt = Time.FrameDeltaTime;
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
            _registerDragTimer += dt;
            _isDragging = _registerDragTimer >= REGISTER_DRAG_DOWN_TIME;
            if (!_isDragging)
            {
                _lastMouseGroundPlanePosition = MouseToGroundPlane(Input.PointerPosition);
                // Set on a held frame, the drag starts on the next one.
                if (Vector3.DistanceSquared(_mouseDownPosition, _lastMouseGroundPlanePosition) >= FlickDistanceSquared)
                    _registerDragTimer = REGISTER_DRAG_DOWN_TIME;
            }
            if (_isDragging && CountDown(Input.Touches) == 1)
            {
                var ground = MouseToGroundPlane(Input.PointerPosition);
                _dragMoveDiff = Vector3.Lerp(_dragMoveDiff, _lastMouseGroundPlanePosition - ground, Mathf.Clamp01(dt * DragSmoothing));
                if (_dragMoveDiff != Vector3.Zero) MoveRig(_dragMoveDiff * CAMERA_DRAG_SPEED);
                _lastMouseGroundPlanePosition = ground + _dragMoveDiff * CAMERA_DRAG_SPEED * dt;
            }
        }
        if (_dragMoveDiff != Vector3.Zero && !_isDragging)
        {
            _dragMoveDiff = Vector3.Lerp(_dragMoveDiff, Vector3.Zero, Mathf.Clamp01(dt * CAMERA_INTERIA_SLOW_DOWN));
            MoveRig(_dragMoveDiff * CAMERA_DRAG_SPEED);
        }
    }

    /// <summary>Screen right and screen up, laid flat on the ground, so the view slides the way the key points.</summary>
    void UpdateKeyPan()
    {
        if (!_isKeyPanEnabled || !UiFocus.DirectionsAreFree || !Alive(_camera)) return;
        var axes = new Vector2(Input.GetAxis(Input.HorizontalAxis), Input.GetAxis(Input.VerticalAxis));
        if (axes == Vector2.Zero) return;
        _cameraAutoMoveSequence.Kill();
        var view = _camera!.Transform;
        var up = Flat(view.Forward);
        if (up == Vector3.Zero) up = Flat(view.Up); // looking straight down
        var move = Flat(view.Right) * axes.X + up * axes.Y;
        MoveRig(move * (CAMERA_KEY_PAN_SPEED * Time.FrameDeltaTime));
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }

    void MoveRig(Vector3 delta) => _cameraRig?.Translate(delta, worldSpace: true);

    protected override void LateUpdate()
    {
        if (!Time.IsFirstStepOfFrame) return;
        if (_cameraRig is not null)
        {
            var p = _cameraRig.Position;
            _cameraRig.Position = new Vector3(Mathf.Clamp(p.X, _cameraMinX, _cameraMaxX), p.Y, Mathf.Clamp(p.Z, _cameraMinZ, _cameraMaxZ));
        }
        // Measured again with the rig in its final place, so the next frame sees only the pointer's own movement.
        _lastMouseGroundPlanePosition = _mouseDownPosition = MouseToGroundPlane(Input.PointerPosition);
    }

    /// <summary>Where the ray through a screen point meets the ground (y = 0); zero without a camera or for a ray that does not go down.</summary>
    public Vector3 MouseToGroundPlane(Vector2 mousePos)
    {
        if (!Alive(_camera)) return Vector3.Zero;
        var ray = _camera!.ScreenPointToRay(mousePos);
        if (ray.Direction.Y >= 0f) return Vector3.Zero;
        return ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>Glides the rig so that the view frames <paramref name="position"/>; a press stops the glide where it is.</summary>
    public void AutoMoveCamera(Vector3 position)
    {
        if (_cameraRig is null) return;
        var target = position + _cameraOffset;
        _cameraAutoMoveSequence.Kill();
        _cameraAutoMoveSequence = Tween.Sequence().Append(Tween.Move(_cameraRig, target, CAMERA_MOVE_DURATION_NORMAL));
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
