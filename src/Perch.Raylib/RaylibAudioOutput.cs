/*
 * Registers clips under integer ids and plays them through a fixed table of voice slots. Loading a
 * clip gives an id; playing it claims a slot, starts either a sound the clip owns or a stream the
 * voice owns, and returns a voice id that the later stop, volume, pitch and playing queries decode
 * back to the slot. The clip table and the voice table are the shared state: unloading a clip
 * first releases the voices that use it. Without a device the ids and clip lengths are still
 * handed out, but no native sound or stream is made. Looping voices need Update called regularly,
 * and Dispose unloads every clip before it closes the device.
 */
using System.Buffers.Binary;
using Perch.Audio;
using Perch.Core;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// raylib's audio behind <see cref="IAudioOutput"/>: one-shot voices are sounds (with a few aliases per
/// clip so a clip can overlap itself), looping voices are music streams.
/// </summary>
/// <remarks>
/// Without a playback device raylib still hands out sounds, but making an alias of such a sound crashes the
/// process; so when the device is missing nothing here touches raylib's playback at all, and the game runs
/// silent after one log line.
/// </remarks>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// A voice id carries slot + 1 in its low 8 bits, so this must stay at 255 or below.
    /// </summary>
    private const int MAX_VOICES = 64;
    /// <summary>
    /// With the main sound this lets five plays of one clip overlap; a sixth restarts the main
    /// sound.
    /// </summary>
    private const int ALIASES_PER_CLIP = 4;

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Voice[] _voices = new Voice[MAX_VOICES];
    private readonly bool _isDeviceOpen;
    private float _masterVolume = 1f;
    /// <summary>
    /// Starts at 1 because 0 is what a failed load returns.
    /// </summary>
    private int _nextClipId = 1;

    public RaylibAudioOutput(bool isEnabled, Action<LogLevel, string> log)
    {
        _log = log;
        if (isEnabled)
        {
            // Probing prints raylib's and the sound library's own failure lines; without a device the one line
            // below says all a player needs, and with one they were never printed.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            // The silencing is lifted again only when a device opened; without one it stays on.
            AlsaErrorSilencer.Silence(true);
            Raylib.InitAudioDevice();
            _isDeviceOpen = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (_isDeviceOpen)
            {
                AlsaErrorSilencer.Silence(false);
            }
        }

        if (!_isDeviceOpen)
        {
            // Also reached when audio was switched off by isEnabled, since the device is then
            // never opened.
            log(LogLevel.Warning, "AUDIO: no audio device; the game runs silent.");
        }
    }

    private readonly Action<LogLevel, string> _log;

    public bool IsAvailable => _isDeviceOpen;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // The clamped value is kept even without a device, so the getter returns what was set.
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (_isDeviceOpen)
            {
                Raylib.SetMasterVolume(_masterVolume);
            }
        }
    }

    /// <summary>
    /// Returns 0 when the file is missing, refused or unreadable, with a log line naming it.
    /// Otherwise the whole file is decoded once, even without a device, because the clip's length
    /// comes from the decoded wave.
    /// </summary>
    public int LoadClip(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            _log(LogLevel.Warning, "AUDIO: sound file not found: " + path);
            return 0;
        }

        // The native decoders trust the file; a damaged Ogg stream is refused here, by name, before it gets there.
        if (Path.GetExtension(path).Equals(".ogg", StringComparison.OrdinalIgnoreCase) && !IsSoundOgg(path))
        {
            return 0;
        }

        Wave wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleRate == 0)
        {
            _log(LogLevel.Warning, "AUDIO: could not read the sound file " + path + ".");
            return 0;
        }

        // The full path is kept because each looping voice opens the file again later, when the
        // current directory may have changed.
        var clip = new Clip { Path = Path.GetFullPath(path), Seconds = wave.SampleCount / (float)wave.SampleRate };
        if (_isDeviceOpen)
        {
            clip.Main = Raylib.LoadSoundFromWave(wave);
        }

        Raylib.UnloadWave(wave);
        _clips[_nextClipId] = clip;
        return _nextClipId++;
    }

    private bool IsSoundOgg(string path)
    {
        string? problem;
        try
        {
            // Only the problem text decides the outcome; the returned value is not used. A read
            // failure sets the same text in the catch below, so both cases are logged and refused
            // alike.
            OggCheck.IsSound(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
        }

        if (problem is not null)
        {
            _log(LogLevel.Warning, "AUDIO: the sound file " + path + " is not loaded: " + problem + ".");
        }

        return problem is null;
    }

    public int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        // Whole frames only: 5 samples in 2 channels give 2 frames, and the fifth sample is left
        // out of both copies below. With no frames the clip still gets an id, has length 0 and
        // plays nothing.
        int frames = samples.Length / channels;
        var clip = new Clip { Seconds = frames / (float)sampleRate };
        if (_isDeviceOpen && frames > 0)
        {
            // Raylib-cs calls the frame count SampleCount; the Sound keeps its own converted copy.
            var data = (float*)Raylib.MemAlloc((uint)(frames * channels * sizeof(float)));
            samples[..(frames * channels)].CopyTo(new Span<float>(data, frames * channels));
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = (uint)channels, Data = data };
            clip.Main = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            // A looping voice needs something to stream from and this clip has no file, so a WAV
            // image of the samples stays with the clip until it is unloaded.
            clip.WavBytes = BuildWav(samples[..(frames * channels)], sampleRate, channels);
        }

        _clips[_nextClipId] = clip;
        return _nextClipId++;
    }

    public float GetClipSeconds(int clipId) => _clips.TryGetValue(clipId, out Clip? clip) ? clip.Seconds : 0f;

    public void UnloadClip(int clipId)
    {
        // Removing the clip first makes an unknown or already unloaded id a no-op.
        if (!_clips.Remove(clipId, out Clip? clip))
        {
            return;
        }

        // Voices go before the clip's data: a music stream may still be reading WavBytes, and a
        // one-shot may be playing the main sound or an alias of it.
        for (int i = 0; i < MAX_VOICES; i++)
        {
            if (_voices[i].IsInUse && _voices[i].ClipId == clipId)
            {
                Release(i);
            }
        }

        if (_isDeviceOpen)
        {
            // Aliases share the main sound's sample data, so they are unloaded before it.
            for (int i = 0; i < clip.AliasCount; i++)
            {
                Raylib.UnloadSoundAlias(clip.Aliases[i]);
            }

            Raylib.UnloadSound(clip.Main);
        }

        if (clip.WavBytes != null)
        {
            NativeMemoryFree(clip);
        }
    }

    /// <summary>
    /// Returns 0 for an unknown clip or when no slot can be had. Without a device a voice id is
    /// still returned, though IsPlaying reports false for it.
    /// </summary>
    public int Play(int clipId, float volume, float pitch, bool loop)
    {
        if (!_clips.TryGetValue(clipId, out Clip? clip))
        {
            return 0;
        }

        int slot = FindFreeVoice();
        if (slot < 0)
        {
            return 0;
        }

        ref Voice voice = ref _voices[slot];
        voice.IsInUse = true;
        voice.ClipId = clipId;
        // Raised on every claim, so ids from the slot's earlier voices stop matching.
        voice.Generation++;
        voice.IsMusic = loop;
        if (_isDeviceOpen)
        {
            if (loop)
            {
                StartMusic(ref voice, clip, volume, pitch);
            }
            else
            {
                StartSound(slot, clip, volume, pitch);
            }
        }

        // Slot 5 in its third generation gives 3 * 256 + 5 + 1 = 774. The + 1 keeps the low part
        // from being 0; TryGetVoice undoes this.
        return voice.Generation * 256 + slot + 1;
    }

    public void Stop(int voiceId)
    {
        if (TryGetVoice(voiceId, out int slot))
        {
            Release(slot);
        }
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (!_isDeviceOpen || !TryGetVoice(voiceId, out int slot))
        {
            return;
        }

        float v = Math.Clamp(volume, 0f, 1f);
        if (_voices[slot].IsMusic)
        {
            Raylib.SetMusicVolume(_voices[slot].Music, v);
        }
        else
        {
            Raylib.SetSoundVolume(_voices[slot].Sound, v);
        }
    }

    public void SetPitch(int voiceId, float pitch)
    {
        if (!_isDeviceOpen || !TryGetVoice(voiceId, out int slot))
        {
            return;
        }

        // The floor keeps a zero or negative pitch from reaching raylib.
        float p = MathF.Max(pitch, 0.01f);
        if (_voices[slot].IsMusic)
        {
            Raylib.SetMusicPitch(_voices[slot].Music, p);
        }
        else
        {
            Raylib.SetSoundPitch(_voices[slot].Sound, p);
        }
    }

    public bool IsPlaying(int voiceId)
    {
        if (!_isDeviceOpen || !TryGetVoice(voiceId, out int slot))
        {
            return false;
        }

        return _voices[slot].IsMusic ? Raylib.IsMusicStreamPlaying(_voices[slot].Music) : Raylib.IsSoundPlaying(_voices[slot].Sound);
    }

    /// <summary>
    /// Streams hold only a short stretch of decoded audio, so each looping voice must be refilled
    /// regularly or it falls silent. One-shots are wholly in memory and need nothing here.
    /// </summary>
    public void Update()
    {
        if (!_isDeviceOpen)
        {
            return;
        }

        for (int i = 0; i < MAX_VOICES; i++)
        {
            if (_voices[i].IsInUse && _voices[i].IsMusic)
            {
                Raylib.UpdateMusicStream(_voices[i].Music);
            }
        }
    }

    public void Dispose()
    {
        // The ids are copied first because UnloadClip removes entries from the dictionary being
        // walked.
        int[] ids = new int[_clips.Count];
        _clips.Keys.CopyTo(ids, 0);
        foreach (int id in ids)
        {
            UnloadClip(id);
        }

        if (_isDeviceOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Opens a new stream for each voice, so two loops of one clip keep separate positions, volumes
    /// and pitches. The voice owns the stream, and Release unloads it.
    /// </summary>
    private void StartMusic(ref Voice voice, Clip clip, float volume, float pitch)
    {
        Music music;
        if (clip.Path != null)
        {
            music = Raylib.LoadMusicStream(clip.Path);
        }
        else if (clip.WavBytes != null)
        {
            // raylib picks the decoder from this extension, read as a C string, hence the explicit
            // terminating zero.
            ReadOnlySpan<byte> wav = ".wav\0"u8;
            fixed (byte* type = wav)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.WavBytes, clip.WavLength);
            }
        }
        else
        {
            return;
        }

        music.Looping = true;
        voice.Music = music;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(music, MathF.Max(pitch, 0.01f));
        Raylib.PlayMusicStream(music);
    }

    // Uses the clip's first idle sound, makes another alias if all are busy, and restarts the main sound
    // as a last resort. A sound handed to a new voice is taken away from any older voice that held it.
    private void StartSound(int slot, Clip clip, float volume, float pitch)
    {
        if (!Raylib.IsSoundValid(clip.Main))
        {
            return;
        }

        // Stays the choice when every alias is busy and no more may be made; PlaySound then starts
        // it over.
        Sound sound = clip.Main;
        if (Raylib.IsSoundPlaying(sound))
        {
            bool found = false;
            for (int i = 0; i < clip.AliasCount && !found; i++)
            {
                if (!Raylib.IsSoundPlaying(clip.Aliases[i]))
                {
                    sound = clip.Aliases[i];
                    found = true;
                }
            }

            if (!found && clip.AliasCount < ALIASES_PER_CLIP)
            {
                sound = Raylib.LoadSoundAlias(clip.Main);
                clip.Aliases[clip.AliasCount++] = sound;
            }
        }

        for (int i = 0; i < MAX_VOICES; i++)
        {
            // Equal stream buffers mean the same native sound. Without this release the older
            // voice's id would go on stopping or changing the new voice's sound.
            if (i != slot && _voices[i].IsInUse && !_voices[i].IsMusic && _voices[i].Sound.Stream.Buffer == sound.Stream.Buffer)
            {
                _voices[i].IsInUse = false;
            }
        }

        _voices[slot].Sound = sound;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, MathF.Max(pitch, 0.01f));
        Raylib.PlaySound(sound);
    }

    /// <summary>
    /// Nothing marks a one-shot as finished when it ends, so its slot stays in use until the first
    /// pass finds no free one. Looping voices are not reclaimed, so with 64 of them running the
    /// result is -1.
    /// </summary>
    private int FindFreeVoice()
    {
        for (int i = 0; i < MAX_VOICES; i++)
        {
            if (!_voices[i].IsInUse)
            {
                return i;
            }
        }

        // Every slot is taken: reuse one whose one-shot has finished.
        for (int i = 0; i < MAX_VOICES; i++)
        {
            if (!_voices[i].IsMusic && (!_isDeviceOpen || !Raylib.IsSoundPlaying(_voices[i].Sound)))
            {
                _voices[i].IsInUse = false;
                return i;
            }
        }

        return -1;
    }

    private bool TryGetVoice(int voiceId, out int slot)
    {
        // Undoes the packing in Play: 774 gives slot 774 % 256 - 1 = 5 and generation 774 / 256 =
        // 3. An id of 0 gives slot -1 and is refused.
        slot = (voiceId % 256) - 1;
        return voiceId > 0 && slot >= 0 && slot < MAX_VOICES && _voices[slot].IsInUse && _voices[slot].Generation == voiceId / 256;
    }

    private void Release(int slot)
    {
        ref Voice voice = ref _voices[slot];
        if (_isDeviceOpen)
        {
            // A stream belongs to its voice and is unloaded here; a sound belongs to its clip and
            // is only stopped, ready for the next play.
            if (voice.IsMusic)
            {
                Raylib.StopMusicStream(voice.Music);
                Raylib.UnloadMusicStream(voice.Music);
                voice.Music = default;
            }
            else if (Raylib.IsSoundValid(voice.Sound))
            {
                Raylib.StopSound(voice.Sound);
            }
        }

        voice.IsInUse = false;
    }

    private static void NativeMemoryFree(Clip clip)
    {
        Raylib.MemFree(clip.WavBytes);
        clip.WavBytes = null;
    }

    // A 16-bit PCM WAV in raylib-owned memory, kept alive for music streams that read from it.
    private static byte* BuildWav(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        // Two bytes per sample after a 44-byte header: 100 stereo frames are 200 samples, 400 data
        // bytes and 444 bytes in all.
        int dataBytes = samples.Length * 2;
        var bytes = (byte*)Raylib.MemAlloc((uint)(44 + dataBytes));
        var span = new Span<byte>(bytes, 44 + dataBytes);
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before scaling because a larger value would not fit a short: 1 becomes
            // 32767, -1 becomes -32767, and 2 is treated as 1.
            short s = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], s);
        }

        return bytes;
    }

    private sealed class Clip
    {
        public Sound Main;
        public readonly Sound[] Aliases = new Sound[ALIASES_PER_CLIP];
        public int AliasCount;
        public float Seconds;
        public string? Path;
        public byte* WavBytes;

        /// <summary>
        /// Read back from the data size BuildWav stored at offset 40, so that field must stay
        /// correct: 400 there gives 444.
        /// </summary>
        public int WavLength => WavBytes == null ? 0 : BinaryPrimitives.ReadInt32LittleEndian(new ReadOnlySpan<byte>(WavBytes + 40, 4)) + 44;
    }

    /// <summary>
    /// A mutable struct held in an array: change it through the array element or a ref, since
    /// writes to a local copy would be lost.
    /// </summary>
    private struct Voice
    {
        public bool IsInUse;
        public bool IsMusic;
        public int ClipId;
        public int Generation;
        public Sound Sound;
        public Music Music;
    }
}
