namespace Zolta.Desktop;

/// <summary>Something drawn over everything else (touch controls, the ad overlay), in registration order.</summary>
public interface IOverlayRenderer
{
    void Draw(DesktopHost host);
}
