namespace Zolta.Desktop;

/// <summary>Draws world-space bars and the screen UI after the 3D scene, in window pixels.</summary>
public interface IUiRenderer
{
    void DrawWorldBars(DesktopHost host, Zolta.Engine.Camera camera);
    void DrawScreen(DesktopHost host);
}
