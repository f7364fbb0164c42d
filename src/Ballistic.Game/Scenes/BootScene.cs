using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The first scene: the camera and the long-lived managers, which then load "Dev".</summary>
public static class BootScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = FieldLayout.CameraHalfHeight;
        cam.transform.position = new System.Numerics.Vector3(0, 0, -10);
        EngineObject.DontDestroyOnLoad(cam);
    }
}
