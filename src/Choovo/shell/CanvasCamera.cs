/// <summary>Attaches a camera-space interface to the main camera.</summary>
public class CanvasCamera : Component
{
    public Canvas cameraCanvas;
    public Camera mainCamera;

    protected override void Start()
    {
        mainCamera = Camera.main;
        if (cameraCanvas == null) return;
        if (mainCamera != null) cameraCanvas.worldCamera = mainCamera;
        else Debug.Log(cameraCanvas.renderMode.ToString());
    }
}
