using Perch.Core;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>The services-scene component that holds the game configuration asset.</summary>
public sealed class ConfigsContainer : Component, IConfigsContainer
{
    [Designer]
    private Config _game = null!;

    /// <summary>The running container; empty until one is created.</summary>
    public static IConfigsContainer? Instance
    {
        get => ServiceSlots.Config;
        private set => ServiceSlots.Config = value;
    }

    /// <inheritdoc />
    public Config Game => _game;

    /// <inheritdoc />
    protected override void OnCreate() => Instance = this;
}
