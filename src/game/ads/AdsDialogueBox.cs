using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The spawned dialogue box: its button closes the box. Wired at start so each copy closes itself.</summary>
public sealed class AdsDialogueBox : Component
{
    public Button okButton;

    public override void Start() => okButton?.OnClick.AddListener(Close);

    public void Close() => SceneObject.Destroy(SceneObject);
}
