using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;

namespace TileBlast.Framework;

/// <summary>
/// The build's one settings file ("Configs/BuildSettings"): the level cipher key and vector, the level-package
/// password and the other build keys. Secrets are never logged; tests install their own values.
/// </summary>
public sealed partial class BuildSettings
{
    public const string ResourcePath = "Configs/BuildSettings";

    private static BuildSettings? _current;
    private readonly JObject _values;

    private BuildSettings(JObject values) => _values = values;

    /// <summary>The settings in force: loaded from the resource on first use unless a test installed its own.</summary>
    public static BuildSettings Current
    {
        get => _current ??= LoadDefault();
        set => _current = value;
    }

    /// <summary>Forgets the settings in force, so the next use reads the resource again.</summary>
    public static void Reset() => _current = null;

    public static BuildSettings Parse(string json) =>
        new(JsonEx.Parse(json) as JObject ?? throw new InvalidDataException("build settings must be a JSON object"));

    public static BuildSettings FromFile(string path) => Parse(File.ReadAllText(path));

    /// <summary>Settings made in code (tests): the cipher key and vector and the package password.</summary>
    public static BuildSettings Of(string levelCipherKey, string levelCipherIV, string levelPackagePassword = "abcdefghij") =>
        new(new JObject { ["levelCipherKey"] = levelCipherKey, ["levelCipherIV"] = levelCipherIV, ["levelPackagePassword"] = levelPackagePassword });

    private static BuildSettings LoadDefault()
    {
        var asset = Resources.Load<TextAsset>(ResourcePath);
        if (asset is not null) return Parse(asset.Text);
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "BuildSettings.json");
        if (File.Exists(file)) return FromFile(file);
        throw new InvalidOperationException("the build settings file " + ResourcePath + " is missing");
    }

    /// <summary>A setting's text; empty when the file does not have it.</summary>
    public string Get(string key) => JsonEx.GetString(_values, key);

    private bool? _developer;

    /// <summary>The developer setting is "true" (read once: the controls ask for it every frame).</summary>
    public bool Developer => _developer ??= string.Equals(Get("developer"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The level cipher key: 16 ASCII letters and digits.</summary>
    public string LevelCipherKey => Checked("levelCipherKey", CipherText());

    /// <summary>The level cipher's initialisation vector: 16 ASCII letters and digits.</summary>
    public string LevelCipherIV => Checked("levelCipherIV", CipherText());

    /// <summary>The password of the downloaded level package: ten lower-case letters.</summary>
    public string LevelPackagePassword => Checked("levelPackagePassword", PackagePassword());

    private string Checked(string key, Regex shape)
    {
        var value = Get(key);
        // The message names the setting only, never its value.
        if (!shape.IsMatch(value)) throw new InvalidOperationException($"build setting \"{key}\" is missing or malformed");
        return value;
    }

    [GeneratedRegex("^[A-Za-z0-9]{16}$")]
    private static partial Regex CipherText();

    [GeneratedRegex("^[a-z]{10}$")]
    private static partial Regex PackagePassword();
}
