using System.Globalization;
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// A check scene for the camera, driven from outside (the window tests use xdotool): the standard station alone,
/// which says on standard output, after every drag, where the ground point first under the pointer shows at the
/// release and again once the glide after it has stopped, and after every zoom, where the ground point under the
/// pointer when it began shows now. They read the frame's own camera, as it drew: a drag is measured in its last
/// held frame, before the glide. Points are window pixels (origin top-left).
/// </summary>
public static class CameraCheckScene
{
    public const string Name = "UiCheckCamera";

    public static void Build(Scene scene)
    {
        StationScene.Build(scene);
        new SceneObject("Camera check").AddComponent<CameraEcho>();
    }

    sealed class CameraEcho : Component
    {
        Vector3 _pressedGround, _zoomGround;
        Vector2 _pressedAt, _heldAt, _heldGroundAt, _zoomAt;
        float _zoomFromFov;
        bool _isHeld, _isZooming, _isGliding;
        Vector3 _rigWas;

        protected override void Start() => Console.WriteLine($"check: ready {Screen.Width}x{Screen.Height}");

        /// <summary>After the camera's own step: the view is as the frame draws it.</summary>
        protected override void LateUpdate()
        {
            if (InputController._pInstance is not { } input || Camera.Main is not { } camera) return;
            var pointer = Input.PointerPosition;
            if (input._pIsZooming && !_isZooming)
            {
                _isZooming = true;
                _zoomFromFov = camera.FieldOfView;
            }
            else if (!input._pIsZooming && _isZooming)
            {
                _isZooming = false;
                Say($"zoom at {Window(_zoomAt)}, field of view {_zoomFromFov:F1} to {camera.FieldOfView:F1}; the ground then under the pointer is at {Window(ScreenPoint(camera, _zoomGround))}");
            }
            if (!_isZooming)
            {
                // Where the next zoom begins: the pinch of a wheel turn starts a frame before it moves.
                _zoomAt = pointer;
                _zoomGround = input.MouseToGroundPlane(pointer);
            }

            if (_isGliding && input._pCameraRigPosition == _rigWas)
            {
                _isGliding = false;
                Say($"glide stopped; the ground first under the pointer is at {Window(ScreenPoint(camera, _pressedGround))}");
            }
            _rigWas = input._pCameraRigPosition;

            if (Input.PointerPressed)
            {
                _isHeld = true;
                _isGliding = false;
                _pressedAt = pointer;
                _pressedGround = input.MouseToGroundPlane(pointer);
            }
            if (Input.PointerHeld && _isHeld)
            {
                _heldAt = pointer;
                _heldGroundAt = ScreenPoint(camera, _pressedGround);
            }
            else if (_isHeld)
            {
                _isHeld = false;
                _isGliding = true;
                Say($"drag from {Window(_pressedAt)} to {Window(_heldAt)}; the ground first under the pointer is at {Window(_heldGroundAt)}");
            }
        }

        static Vector2 ScreenPoint(Camera camera, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        static string Window(Vector2 screen)
        {
            var p = Screen.FlipY(screen);
            return string.Create(CultureInfo.InvariantCulture, $"{p.X:F1} {p.Y:F1}");
        }

        static void Say(FormattableString line) => Console.WriteLine("check: " + FormattableString.Invariant(line));
    }
}
