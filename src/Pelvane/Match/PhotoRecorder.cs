using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Shows the device camera's live picture in an image control and takes stills from it (team logos).</summary>
public sealed class PhotoRecorder : Script
{
    public LiveCamera? webCameTexture;
    public UiTexture? cameraRawImage;
    public int size = 256;
    public Camera? renderCamera;

    /// <summary>Starts the live picture; without a device camera there is none and the image stays empty.</summary>
    public void Play()
    {
        // the device facade does not list cameras yet, so ask the engine directly
        if (!GameEngineDevice.Instance.HasWebCam()) { webCameTexture = null; return; }
        webCameTexture = DeviceCameras.Open(size, size);
        if (webCameTexture == null) return;
        webCameTexture.Play();
        if (cameraRawImage != null) cameraRawImage.Texture = webCameTexture.Texture;
    }

    public void Stop()
    {
        webCameTexture?.Stop();
        webCameTexture = null;
        if (cameraRawImage != null) cameraRawImage.Texture = null;
    }

    /// <summary>A copy of the current picture; null while no camera plays.</summary>
    public Texture? TakePhoto()
    {
        var cam = webCameTexture;
        if (cam == null) return null;
        var photo = new Texture(cam.Width, cam.Height);
        photo.SetPixels(cam.Snapshot());
        photo.Apply();
        return photo;
    }

    protected override void OnFrame()
    {
        var cam = webCameTexture;
        if (cam == null || !cam.Playing || cameraRawImage == null) return;
        var n = cameraRawImage.Node;
        var scale = n.LocalScale;
        float y = cam.Mirrored ? -1f : 1f;
        if (scale.Y != y) n.LocalScale = new Vector3(scale.X, y, scale.Z);
        n.LocalEuler = new Vector3(0f, 0f, -cam.RotationDeg);
        // keep the control on the texture, which a resize on start may have replaced
        if (!ReferenceEquals(cameraRawImage.Texture, cam.Texture)) cameraRawImage.Texture = cam.Texture;
    }

    protected override void OnDestroyed() => webCameTexture?.Stop();
}
