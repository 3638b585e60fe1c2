namespace Peckish.Framework;

/// <summary>Names of the mixer's exposed parameters, for <see cref="Framework.IAudioService.SetFloatParam"/>.</summary>
public static class AudioServiceParams
{
    /// <summary>Level of everything, in decibels.</summary>
    public const string MASTER_VOLUME_PARAM = "MasterVolume";

    /// <summary>Level of the music group, in decibels.</summary>
    public const string MUSIC_VOLUME_PARAM = "MusicVolume";

    /// <summary>Level of the effects group, in decibels.</summary>
    public const string SFX_VOLUME_PARAM = "SFXVolume";
}
