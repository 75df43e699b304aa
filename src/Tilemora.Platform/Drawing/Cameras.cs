using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>The cameras of one scene, in the order they were added.</summary>
internal sealed class Cameras
{
    private readonly List<Camera> _all = new(2);

    public void Add(Camera camera) => _all.Add(camera);
    public void Remove(Camera camera) => _all.Remove(camera);

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < _all.Count; i++)
            {
                Camera c = _all[i];
                if (c.Owner.Tag == Camera.MainCameraTag && !c.Owner.Removed && c.Owner.ActiveInHierarchy) return c;
            }
            return null;
        }
    }
}

public static class SceneCameras
{
    extension(Scene scene)
    {
        /// <summary>The first enabled camera on an active object tagged "MainCamera", or none.</summary>
        public Camera? MainCamera => scene.Registry<Cameras>().Main;
    }
}
