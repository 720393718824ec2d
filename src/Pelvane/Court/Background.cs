/*
 * Switches the menu backdrop between a sharp and a blurred image by activating one image's node
 * and deactivating the other's, skipping whichever image is not set.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menu background, sharp or blurred behind an open menu.</summary>
public class Background : Script
{
    public UiImage? backgroundMain;
    public UiImage? background;
    public bool showBlurred;
    public bool showNormal;
    public float speed = 3f;

    public void ShowBlurred()
    {
        backgroundMain?.Node.SetActive(false);
        background?.Node.SetActive(true);
    }

    public void ShowNormal()
    {
        backgroundMain?.Node.SetActive(true);
        background?.Node.SetActive(false);
    }
}
