using Perch.Core;

namespace Perch.Audio;

/// <summary>Teaches an engine's resources to load clips and mixers from content files.</summary>
public static class AudioAssets
{
    /// <summary>
    /// Registers the loaders for <see cref="AudioClip"/> (.wav, .ogg/.mp3/.flac, .json recipes) and
    /// <see cref="AudioMixer"/> (.json) with the engine's resources. The engine does this at start-up.
    /// </summary>
    /// <remarks>The loaders may run on a worker thread (asynchronous scene loads); they touch only managed data and
    /// the thread-safe log. An unusable file is logged in one sentence and gives null.</remarks>
    public static void RegisterLoaders(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        EngineLog log = engine.Log;
        engine.Resources.RegisterLoader(path => AudioClip.Load(path, log));
        engine.Resources.RegisterLoader(path =>
        {
            AudioMixer? mixer = AudioMixer.Load(path, out string? problem);
            if (mixer is null)
            {
                log.Warning("AUDIO: " + Path.GetFileName(path) + ": the mixer is not usable (" + problem + ").");
            }

            return mixer;
        });
    }
}
