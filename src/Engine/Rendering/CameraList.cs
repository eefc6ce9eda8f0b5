/*
 * Keeps cameras in the order they were added, each at most once. The main one is looked up by tag
 * on every read, so the earliest added camera with that tag wins.
 */
namespace Skyhaul.Engine.Rendering;

/// <summary>The enabled cameras; the main one is the first tagged "MainCamera".</summary>
internal sealed class CameraList
{
    private readonly List<Camera> _cameras = new();

    public Camera? Main
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    public void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    public void Remove(Camera c) => _cameras.Remove(c);
}
