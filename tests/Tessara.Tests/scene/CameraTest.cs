using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>
/// The camera service over a private catalogue that knows the project's layers and tags and holds the shipped shake
/// profile, with the loader's channels open.
/// </summary>
public abstract class CameraTest : FrameworkTest
{
    /// <summary>A layer the camera collider keeps out of.</summary>
    protected const int TerrainLayer = 11;

    // Made before the host, so the host reads the project's layers and tags from it.
    private protected readonly TempAssetRoot Root = NewAssetRoot();

    protected CameraTest()
    {
        Root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        OpenLoaderChannels();
        ULogger.LogLv = ULogger.LogLevel.WARN;
    }

    public override void Dispose()
    {
        base.Dispose();
        Root.Dispose();
    }

    private static TempAssetRoot NewAssetRoot()
    {
        string shipped = Application.AssetRoot;
        var root = new TempAssetRoot();
        root.Write(ProjectSettingsFile.TagsAndLayersAddress, File.ReadAllText(Path.Combine(shipped, ProjectSettingsFile.TagsAndLayersAddress)));
        root.Write(CameraMgr.ShakeProfileAddress, File.ReadAllText(Path.Combine(shipped, CameraMgr.ShakeProfileAddress)));
        return root;
    }

    /// <summary>The game's virtual camera; fails when the service is not set up.</summary>
    protected static VirtualCamera Hud => CameraMgr.CurVirtualCamera ?? throw new InvalidOperationException("the camera service is not set up");

    /// <summary>A scene camera tagged "MainCamera" at a pose, with its own clip planes.</summary>
    protected static Camera MakeMainCamera(Vector3 position, Vector3 euler, string name = "Main Camera")
    {
        var go = new GameObject(name) { tag = TagDefine.MainCamera };
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(euler));
        Camera camera = go.AddComponent<Camera>();
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 300f;
        camera.fieldOfView = 52f;
        return camera;
    }

    /// <summary>Sets the service up with a main camera in the scene and runs one frame, so the brain shows the HUD camera.</summary>
    protected Camera SetupWithMainCamera()
    {
        Camera camera = MakeMainCamera(new Vector3(0, 27, -50), new Vector3(36, 0, 0));
        CameraMgr.Setup();
        Pass();
        return camera;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
    }
}
