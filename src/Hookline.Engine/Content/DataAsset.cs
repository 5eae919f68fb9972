namespace Hookline.Engine.Content;

/// <summary>
/// Base of designer data kept in a file of its own (colour sets, tuning tables): a JSON file
/// <c>{ "type": "Colors", "fields": { ... } }</c> referred to by path from scene fields. One instance
/// is shared by every field that refers to the file, as any other asset is; clones do not copy it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The file the asset came from, relative to the content folder.</summary>
    [NonSerialized] private string _assetPath = "";

    public string AssetPath => _assetPath;

    internal void SetAssetPath(string path) => _assetPath = path;
}
