namespace Dropwell.Engine.Scenes;

/// <summary>
/// Values that only the picture reads, worked out when a picture of the scene is built (see
/// <see cref="Scene.PreparePicture"/>) instead of in every step: a scene that is not drawn, or is
/// stepped several times between two pictures, does the work only for the pictures made.
/// </summary>
public interface IBeforePicture
{
    void BeforePicture();
}
