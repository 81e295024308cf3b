/*
 * Checks how AreaClip turns the clip area stored on a material into a screen rectangle, first
 * without an area, then through the UI camera and through a second, orthographic camera.
 */
using Engine;
using TestSupport;

namespace Desktop.Tests;

public class AreaClipTests : HostTest
{
    [Fact]
    public void An_area_seen_through_the_ui_camera_is_its_own_screen_rectangle_and_other_cameras_project_it()
    {
        var material = new Engine.Material(Shader.Find("UI/Default")!);
        Camera ui = GameObject.Find(StartupScene.UICameraName)!.GetComponent<Camera>()!;
        Assert.False(AreaClip.TryScreenRect(material, ui, 0f, out _));

        // The vector holds xMin, yMin, xMax, yMax, not a position and a size.
        material.SetVector(AreaClip.AreaProperty, new Vector4(170f, 430f, 370f, 530f));
        Assert.True(AreaClip.TryScreenRect(material, ui, 0f, out Engine.Rect r));
        Assert.Equal(Engine.Rect.MinMaxRect(170f, 430f, 370f, 530f), r);

        var go = new GameObject("eye", typeof(Camera));
        Camera eye = go.GetComponent<Camera>()!;
        eye.orthographic = true;
        // Half the view height is 480, so the camera at y 480 sees 0 to 960. On a 540 by 960
        // screen one unit is one pixel, and the projected edges keep their numbers.
        eye.orthographicSize = 480f;
        go.transform.position = new Vector3(270f, 480f, -10f);
        Assert.True(AreaClip.TryScreenRect(material, eye, 0f, out Engine.Rect projected));
        Assert.Equal(170f, projected.xMin, 2);
        Assert.Equal(530f, projected.yMax, 2);
    }
}
