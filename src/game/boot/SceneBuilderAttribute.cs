namespace Zolta.Game;

/// <summary>Marks a static, argument-less method that builds the scene of that name.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute : Attribute
{
    public SceneBuilderAttribute(string sceneName) { SceneName = sceneName; }
    public string SceneName { get; }
}
