using System.Globalization;
using System.Numerics;
using Tessel3.Platform;

namespace Olvane;

/// <summary>
/// A general camera sizer: the size slides between two limits with the screen's aspect ratio, and the
/// world points of the screen's edges are measured. Refits after a window resize.
/// </summary>
public class GameCamera : Singleton<GameCamera>
{
    public GameOrientation gameOrientation = GameOrientation.Landscape;
    public Camera? lightCamera;
    public Camera? curCamera;
    public float width;
    public float height;
    public float rate;
    public float sizeMin = 5f;
    public float sizeMax = 9f;
    public readonly float rateMin = 1.334f;
    public readonly float rateMax = 1.77f;
    public Vector3 leftCenterPos;
    public Vector3 rightCenterPos;
    public Vector3 topCenterPos;
    public Vector3 bottomCenterPos;
    private float cameraSize;
    private int fittedScreenVersion = -1;

    public float CameraSize => cameraSize;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Engine.Screen.Version != fittedScreenVersion) Fit();
    }

    private void Fit()
    {
        fittedScreenVersion = Engine.Screen.Version;
        SetCameraSize();
        SetLeftRightPos();
    }

    public void SetCameraSize()
    {
        width = Engine.Screen.Width;
        height = Engine.Screen.Height;
        if (gameOrientation == GameOrientation.Portrait) rate = height / width;
        else if (gameOrientation == GameOrientation.Landscape) rate = width / height;
        // These lines report the fit on every start; they are diagnostics, not failures, so they go out at the
        // normal level (an error line would mark every start as failed).
        Log.Info(rate.ToString(CultureInfo.InvariantCulture) + "  rate");
        float size;
        if (rate >= rateMax)
        {
            Log.Info("1");
            size = gameOrientation == GameOrientation.Portrait ? sizeMax : sizeMin;
        }
        else if (rate >= rateMin)
        {
            Log.Info("3 " + rate.ToString(CultureInfo.InvariantCulture));
            size = sizeMax - (rate - rateMin) / (rateMax - rateMin) * (sizeMax - sizeMin);
        }
        else
        {
            Log.Info("2");
            size = gameOrientation == GameOrientation.Landscape ? sizeMax : sizeMin;
        }
        cameraSize = size;
        if (curCamera is not null) curCamera.OrthographicSize = size;
    }

    public void SetLeftRightPos()
    {
        BorderLeftX();
        BorderRightX();
        BorderTopY();
        BorderBottomY();
    }

    public float BorderLeftX() => (leftCenterPos = EdgePoint(0, height / 2, leftCenterPos)).X;
    public float BorderRightX() => (rightCenterPos = EdgePoint(width, height / 2, rightCenterPos)).X;
    public float BorderTopY() => (topCenterPos = EdgePoint(width / 2, height, topCenterPos)).Y;
    public float BorderBottomY() => (bottomCenterPos = EdgePoint(width / 2, 0, bottomCenterPos)).Y;

    public Vector3 GetLeftCenterPos()
    {
        BorderLeftX();
        return leftCenterPos;
    }

    // Edge points are given with y up from the bottom edge; the engine's screen pixels run y down from the top.
    private Vector3 EdgePoint(float x, float yUp, Vector3 previous)
    {
        if (curCamera is null) return previous;
        return curCamera.ScreenToWorld(new Vector2(x, height - yUp), Engine.Screen);
    }
}
