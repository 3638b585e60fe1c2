/*
 * Builds a temporary content folder and an engine on top of it, so that localisation tests run
 * against known tables instead of the shipped ones. The constructor clears the static state,
 * writes the files, creates the engine and binds LocalisationSingleton to it; Dispose undoes this
 * in turn. Because the singleton and ServiceSlots are static, a second instance made while one is
 * alive would reset the state the first relies on.
 */
using Peckish.Framework;
using Perch.Core;
using Perch.Platform;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

/// <summary>
/// A throw-away content root with small text tables (English with a duplicate id, French, Japanese, no German),
/// a fonts table with a Japanese override, a headless engine bound to the store and an in-memory storage.
/// </summary>
internal sealed class LocalisationContent : IDisposable
{
    public LocalisationContent(string deviceLocale = "en_US.UTF-8")
    {
        // Clears what an earlier test may have left in the statics before the new storage and
        // engine are put in place.
        LocalisationSingleton.ResetForTests();
        ServiceSlots.ResetForTests();
        ServiceSlots.Storage = Storage;
        Root = Path.Combine(Path.GetTempPath(), "peckish-l10n-" + Guid.NewGuid().ToString("N"));
        Write("content/project.json", """{ "build": [] }""");
        Write("content/resources/Vornel/Localisation/Fonts/Latin.json", """{ "files": ["content/fonts/Latin.ttf"] }""");
        Write("content/resources/Vornel/Localisation/Fonts/Japanese.json", """{ "files": ["content/fonts/Japanese.ttf"] }""");
        Write("content/resources/Vornel/Localisation/Localisation Fonts.json", """
            {
              "DefaultAsset": "content/resources/Vornel/Localisation/Fonts/Latin.json",
              "Overrides": [ { "Language": "Japanese", "Asset": "content/resources/Vornel/Localisation/Fonts/Japanese.json" } ]
            }
            """);
        // The gaps are deliberate test data: "raw" exists in English only, and "greeting" occurs
        // twice there so that a lookup has to choose between "Hello" and "Hello again".
        WriteTable("English", ("greeting", "Hello"), ("level", "Level {0}"), ("raw", "Pair {0} and {1}"), ("greeting", "Hello again"));
        WriteTable("French", ("greeting", "Bonjour"), ("level", "Niveau {0}"));
        WriteTable("Japanese", ("greeting", "こんにちは"), ("level", "ステージ {0}"));
        // The files above have to exist by now, since the engine takes its content from Root. The
        // log sink is the one tests read through Log.
        Engine = new Engine(new EngineOptions { ContentRoot = Root, LogSinks = [Log] });
        Engine.Scenes.CreateScene("Test");
        Engine.GetSystem<DeviceLanguage>().Source = new FixedSystemLanguage(deviceLocale);
        LocalisationSingleton.Bind(Engine);
    }

    public string Root { get; }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public MemoryStorage Storage { get; } = new();

    public FontFamily Font(string family) =>
        Engine.Resources.Load<FontFamily>("Vornel/Localisation/Fonts/" + family)!;

    /// <summary>
    /// Overwrites an existing table of the same language, which lets a test change the file while
    /// the engine is running.
    /// </summary>
    public void WriteTable(string language, params (string Id, string Content)[] entries)
    {
        // Ids and texts go between the quotes unescaped, so they must not contain a quote, a
        // backslash or a line break.
        string list = string.Join(",\n", entries.Select(e => "{ \"Id\": \"" + e.Id + "\", \"Content\": \"" + e.Content + "\" }"));
        Write("content/resources/Vornel/Localisation/Data/" + language + ".json", "{ \"LocalisationData\": [\n" + list + "\n] }");
    }

    /// <summary>A text object with an id and a component of type <typeparamref name="T"/>, active (created and enabled).</summary>
    public (Text Text, T Component) TextObject<T>(string id, string designerText = "designer")
        where T : Perch.Core.Component, new()
    {
        SceneObject o = Engine.CreateObject("Label " + id);
        // Kept inactive while it is put together, so the component under test finds its id and the
        // designer text in place once the object is activated.
        o.SetActive(false);
        Text text = o.AddComponent<Text>();
        text.Value = designerText;
        o.AddComponent<LocalisationId>().id = id;
        T component = o.AddComponent<T>();
        o.SetActive(true);
        return (text, component);
    }

    /// <summary>
    /// The engine goes first, while the statics and the folder it was set up with still exist. Only
    /// an IOException from the delete is swallowed.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        LocalisationSingleton.ResetForTests();
        ServiceSlots.ResetForTests();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private void Write(string contentPath, string text)
    {
        string full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>The storage service in memory.</summary>
    internal sealed class MemoryStorage : IStorageService
    {
        public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);

        public bool SaveAfterSet { get; set; }

        /// <summary>
        /// Gives back def when the key is absent, and also when the stored value is null or of
        /// another type: after Set(key, 2), a Get of a string returns the default.
        /// </summary>
        public T Get<T>(string key, T def) => Values.TryGetValue(key, out object? value) && value is T typed ? typed : def;

        /// <summary>
        /// Stores the reference itself, so a mutable object put in here stays shared with the
        /// caller.
        /// </summary>
        public void Set<T>(string key, T data) => Values[key] = data;

        /// <summary>
        /// Nothing to write, as Values is the only store; the same goes for the other save methods.
        /// </summary>
        public void Save()
        {
        }

        public void SaveInBackground()
        {
        }

        public void WaitForSaves()
        {
        }
    }
}
