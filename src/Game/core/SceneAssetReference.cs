using Engine.Core;

namespace Vantor;

/// <summary>A scene named in scene data, e.g. <c>"endingScene": { "sceneName": "FinalMain" }</c>.</summary>
[Serializable]
public class SceneAssetReference
{
    [SerializeField] string? sceneName;

    public SceneAssetReference() { }
    public SceneAssetReference(string? name) { sceneName = name; }

    /// <summary>True when a scene is named.</summary>
    public bool IsValid => !string.IsNullOrEmpty(sceneName);

    /// <summary>The scene's name, as given.</summary>
    public string? SceneName => sceneName;

    public static implicit operator string?(SceneAssetReference? reference) => reference?.sceneName;

    public override string ToString() => sceneName ?? "";
}
