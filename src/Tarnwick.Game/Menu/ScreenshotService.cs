using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Menu;

/// <summary>
/// Pictures rendered off screen: each capture waits for the end of the frame, so the camera has drawn
/// into its picture, and then calls back with the PNG (straight alpha), or null when there is none.
/// </summary>
public sealed class ScreenshotService : Behaviour
{
    public enum ScreenshotType
    {
        FULL_SCREENSHOT_RENDER_WITH_TRANSPARENCY = 0,
        FULLSCREEN_IMAGE = 1,
        AVATAR_WITH_ALPHA = 2,
        AVATAR = 3,
    }

    /// <summary>
    /// A transparent render by <paramref name="camera"/> (the main camera when null): the screen's size for
    /// <see cref="ScreenshotType.FULL_SCREENSHOT_RENDER_WITH_TRANSPARENCY"/>, a square of
    /// <paramref name="sizeAvatar"/> for <see cref="ScreenshotType.AVATAR_WITH_ALPHA"/>; other types do nothing.
    /// </summary>
    public void StartTakeTexture2D(Action<byte[]?> callback, ScreenshotType type, int sizeAvatar, Camera? camera = null)
    {
        int width, height;
        switch (type)
        {
            case ScreenshotType.FULL_SCREENSHOT_RENDER_WITH_TRANSPARENCY:
                width = Math.Max(1, Screen.width);
                height = Math.Max(1, Screen.height);
                break;
            case ScreenshotType.AVATAR_WITH_ALPHA:
                width = height = Math.Max(1, sizeAvatar);
                break;
            default:
                return;
        }
        var source = camera ?? Camera.main;
        if (source == null)
        {
            callback(null);
            return;
        }
        StartCoroutine(Capture(callback, source, width, height));
    }

    private static IEnumerator Capture(Action<byte[]?> callback, Camera camera, int width, int height)
    {
        var target = new RenderTexture(width, height);
        var previousTarget = camera.targetTexture;
        var previousFlags = camera.clearFlags;
        var previousBackground = camera.backgroundColor;
        camera.targetTexture = target;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(previousBackground.r, previousBackground.g, previousBackground.b, 0f);
        yield return new WaitForEndOfFrame();
        byte[]? png = null;
        try
        {
            png = target.EncodeToPng();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("A picture could not be read back: " + e.Message);
        }
        if (camera != null)
        {
            camera.targetTexture = previousTarget;
            camera.clearFlags = previousFlags;
            camera.backgroundColor = previousBackground;
        }
        target.Release();
        callback(png);
    }
}

/// <summary>Pictures as text, the form the profile keeps them in.</summary>
public static class ImageHelper
{
    public static string Texture2DToBase64(byte[] png) => Convert.ToBase64String(png);

    public static byte[]? Base64ToBytes(string text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
