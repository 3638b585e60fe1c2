/*
 * Checks the mixer's level arithmetic and its rules, with no engine or sound output. Build makes
 * the small mixer that the tests share in shape, and they change it through exposed parameters or
 * snapshots. Time moves only when a test calls Advance, so each point of a fade can be checked
 * exactly. A group's level comes from its declaration, a snapshot or a set parameter, and the
 * tests show which one wins.
 */
using Perch.Audio;

namespace Perch.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// SFX is deliberately not exposed and is declared at −6 dB, so tests can tell a declared level
    /// from zero. Quiet lists Master and Music only; Default lists nothing, which makes it a return
    /// to the declared levels.
    /// </summary>
    private static (AudioMixer Mixer, AudioMixerGroup Master, AudioMixerGroup Music, AudioMixerGroup Sfx) Build()
    {
        var mixer = new AudioMixer();
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        AudioMixerGroup sfx = mixer.AddGroup("SFX", master, -6f);
        mixer.ExposeParameter("MasterVolume", master);
        mixer.ExposeParameter("MusicVolume", music);
        AudioMixerSnapshot quiet = mixer.AddSnapshot("Quiet");
        quiet.SetVolumeDb(master, -80f);
        quiet.SetVolumeDb(music, -20f);
        mixer.AddSnapshot("Default");
        return (mixer, master, music, sfx);
    }

    /// <summary>
    /// Gains multiply, so decibels add: 6.0206 − 12.0412 = −6.0206 dB, a gain of 0.5. One group at
    /// −80 silences the product, whichever level it is on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(6.0206f, -12.0412f, 0.5f)]
    public void Nested_Group_Gain_Is_The_Product_Down_From_The_Master(float masterDb, float musicDb, float expected)
    {
        var (mixer, _, music, _) = Build();
        mixer.SetFloat("MasterVolume", masterDb);
        mixer.SetFloat("MusicVolume", musicDb);
        Assert.Equal(expected, music.EffectiveGain, 4);
    }

    /// <summary>
    /// Values out of range are clamped to −80 or 20 and still count as a success. False means that
    /// the name is not exposed.
    /// </summary>
    [Fact]
    public void Set_Float_And_Get_Float_Work_On_Exposed_Names_Only_And_Clamp_To_The_Range()
    {
        var (mixer, master, _, _) = Build();
        Assert.True(mixer.SetFloat("MasterVolume", -12f));
        Assert.True(mixer.GetFloat("MasterVolume", out float db));
        Assert.Equal(-12f, db);
        Assert.Equal(-12f, master.VolumeDb);

        Assert.True(mixer.SetFloat("MasterVolume", -300f));
        Assert.Equal(-80f, master.VolumeDb);
        Assert.Equal(0f, master.EffectiveGain);
        Assert.True(mixer.SetFloat("MasterVolume", 50f));
        Assert.Equal(20f, master.VolumeDb);

        Assert.False(mixer.SetFloat("NoSuchVolume", -3f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        // SFX is a real group, but its group name is not an exposed parameter, so it cannot be set
        // this way.
        Assert.False(mixer.SetFloat("SFX", -3f));
    }

    /// <summary>
    /// The fade is linear in decibels, not in gain: 0.5 s of 2 s is a quarter of the way, so Master
    /// is at −20 of −80 and Music at −5 of −20. Time beyond the end stays at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, -20f, -5f)]
    [InlineData(1f, -40f, -10f)]
    [InlineData(1.5f, -60f, -15f)]
    [InlineData(2f, -80f, -20f)]
    [InlineData(5f, -80f, -20f)]
    public void Snapshot_Transition_Moves_Levels_Linearly_In_Decibels_Over_Its_Time(float elapsed, float masterDb, float musicDb)
    {
        var (mixer, master, music, _) = Build();
        mixer.FindSnapshot("Quiet")!.TransitionTo(2f);
        // Two half steps must land where one whole step would, so the elapsed time has to add up
        // across calls.
        mixer.Advance(elapsed / 2f);
        mixer.Advance(elapsed / 2f);
        Assert.Equal(masterDb, master.VolumeDb, 3);
        Assert.Equal(musicDb, music.VolumeDb, 3);
        Assert.Equal(elapsed < 2f, mixer.IsTransitioning);
    }

    /// <summary>
    /// No Advance is needed when the time is zero. Default does not list SFX, so it goes from 3
    /// back to its declared −6, not to 0.
    /// </summary>
    [Fact]
    public void Transition_Of_Zero_Seconds_Applies_At_Once_And_Unlisted_Groups_Return_To_Their_Declared_Level()
    {
        var (mixer, master, _, sfx) = Build();
        AudioMixerSnapshot loud = mixer.AddSnapshot("LoudSfx");
        loud.SetVolumeDb(sfx, 3f);
        loud.TransitionTo(0f);
        Assert.Equal(3f, sfx.VolumeDb);

        mixer.FindSnapshot("Default")!.TransitionTo(0f);
        Assert.Equal(-6f, sfx.VolumeDb);
        Assert.Equal(0f, master.VolumeDb);
        Assert.Same(mixer.FindSnapshot("Default"), mixer.ActiveSnapshot);
    }

    /// <summary>
    /// The second fade starts at −40, where the first was interrupted, so halfway to 0 is −20.
    /// Starting from Quiet's −80 would give −40 instead.
    /// </summary>
    [Fact]
    public void A_New_Transition_Starts_From_Where_The_Last_One_Got_To()
    {
        var (mixer, master, _, _) = Build();
        mixer.FindSnapshot("Quiet")!.TransitionTo(1f);
        mixer.Advance(0.5f);
        Assert.Equal(-40f, master.VolumeDb, 3);

        mixer.FindSnapshot("Default")!.TransitionTo(1f);
        mixer.Advance(0.5f);
        Assert.Equal(-20f, master.VolumeDb, 3);
    }

    /// <summary>
    /// A value set by hand outranks snapshots for its own group only: Master still drops to −80
    /// while Music stays at −10.
    /// </summary>
    [Fact]
    public void An_Exposed_Parameter_That_Was_Set_Ignores_Snapshots_Until_Cleared()
    {
        var (mixer, master, music, _) = Build();
        mixer.SetFloat("MusicVolume", -10f);
        mixer.FindSnapshot("Quiet")!.TransitionTo(0f);
        Assert.Equal(-10f, music.VolumeDb);
        Assert.Equal(-80f, master.VolumeDb);

        Assert.True(mixer.ClearFloat("MusicVolume"));
        // Clearing the parameter applies the active snapshot's level at once, with no Advance and
        // no new transition.
        Assert.Equal(-20f, music.VolumeDb);
    }

    /// <summary>
    /// Names are unique within a mixer, and groups and snapshots may be used only with the mixer
    /// that made them. Breaking either rule throws ArgumentException.
    /// </summary>
    [Fact]
    public void Misuse_Throws_With_The_Reason()
    {
        var (mixer, _, _, _) = Build();
        var other = new AudioMixer();
        AudioMixerGroup foreign = other.AddGroup("Master");
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Voice", foreign));
        Assert.Throws<ArgumentException>(() => mixer.ExposeParameter("MasterVolume", mixer.Master!));
        Assert.Throws<ArgumentException>(() => mixer.FindSnapshot("Quiet")!.SetVolumeDb(foreign, 0f));
        Assert.Throws<ArgumentException>(() => mixer.TransitionTo(other.AddSnapshot("X"), 1f));
    }
}
