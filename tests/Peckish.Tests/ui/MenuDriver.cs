using Peckish.Framework;
using Peckish.UI;
using Perch.Input;

namespace Peckish.Tests.UI;

/// <summary>Presses the real keys and gamepad buttons of the menus through the harness's scripted input.</summary>
internal static class MenuDriver
{
    public static void PressKey(this GameHarness game, Key key)
    {
        game.Input.SetKey(key, true);
        game.Tick();
        game.Input.SetKey(key, false);
        game.Tick();
    }

    public static void PressPad(this GameHarness game, GamepadButton button)
    {
        game.Input.IsGamepadConnected = true;
        game.Input.SetGamepadButton(button, true);
        game.Tick();
        game.Input.SetGamepadButton(button, false);
        game.Tick();
    }

    public static void Command(this GameHarness game, MenuCommand command) => game.PressKey(command switch
    {
        MenuCommand.Up => Key.Up,
        MenuCommand.Down => Key.Down,
        MenuCommand.Left => Key.Left,
        MenuCommand.Right => Key.Right,
        MenuCommand.Press => Key.Enter,
        MenuCommand.Back => Key.Escape,
        MenuCommand.Pause => Key.P,
        _ => throw new ArgumentOutOfRangeException(nameof(command)),
    });

    /// <summary>Starts build index <paramref name="buildIndex"/> directly and waits until its level is in play.</summary>
    public static GameHarness StartLevel(this GameHarness game, int buildIndex = 4)
    {
        game.Start(startScene: buildIndex);
        game.TickUntil(() => Services.UI.Game.SceneObject.ActiveSelf && MenuService.Instance!.CanPause);
        return game;
    }

    /// <summary>Starts from the title and waits until it shows.</summary>
    public static GameHarness StartTitle(this GameHarness game)
    {
        game.Start();
        game.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf && !game.IsFaderUp());
        return game;
    }

    public static MenuService Menus => MenuService.Instance!;

    public static string? FocusedName => Menus.Top?.Focused?.Name;
}
