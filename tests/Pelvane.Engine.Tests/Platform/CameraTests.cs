/*
 * Checks DeviceCameras with no camera and with a FakeCamera plugged into the headless host. A
 * camera is opened, played, read through Snapshot or Texture, and stopped; host.Step moves on to
 * the next frame.
 */
namespace Pelvane.Engine.Tests.Platform;

public class CameraTests
{
    [Fact]
    public void WithoutACameraThereIsNothingToOpen()
    {
        using var host = HeadlessHost.Start();
        Assert.Equal(0, DeviceCameras.Count);
        Assert.Null(DeviceCameras.Open(640, 480));
    }

    [Fact]
    public void FakeCameraFillsTheTextureOncePerFrameWhilePlaying()
    {
        using var host = HeadlessHost.Start();
        var fake = new FakeCamera(16, 8, frontFacing: true);
        host.Camera = fake;
        Assert.Equal(1, DeviceCameras.Count);
        var cam = DeviceCameras.Open(640, 480)!;
        Assert.False(cam.Playing);
        cam.Play();
        // The size asked for was 640 by 480, but the opened camera reports the 16 by 8 of the
        // device, and a front-facing one counts as mirrored.
        Assert.Equal((16, 8, true), (cam.Width, cam.Height, cam.Mirrored));

        var first = cam.Snapshot();
        Assert.Equal(FakeCamera.Marker, first[0]);
        Assert.Equal(new Color32(0, 0, 0), first[15]);                 // the last bar
        Assert.True(cam.DidUpdateThisFrame);
        _ = cam.Texture;
        Assert.Equal(1, fake.FramesRead);                              // once per frame however often read

        host.Step();
        var second = cam.Snapshot();
        Assert.NotEqual(first, second);
        first[3] = default;                                            // a snapshot is a copy
        Assert.NotEqual(default, cam.Texture.GetPixel32(3, 0));

        // Stopping must also reach the device, so the fake's own Running flag is checked.
        cam.Stop();
        host.Step();
        Assert.False(cam.DidUpdateThisFrame);
        Assert.False(fake.Running);
    }
}
