using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// An expanding menu: the first child is the main button, the other children are the items
/// (<see cref="SettingsMenuItem"/>). A tap on the main button fans the items out along
/// <see cref="spacing"/> and fades them in, a second tap slides them back under it and fades them out;
/// the main button can spin half a turn at every tap. The first item is sound: its taps flip
/// <see cref="Mute"/>, which silences every sound of the game while set and is kept in the
/// preferences ("mute"), so the next run starts as the player left it. The second is vibration: its
/// taps flip <see cref="Vibration"/>, the screen shake and pad rumble of the game's hard moments, kept
/// the same way ("vibration", 0 = off).
/// <para>
/// A tap stops what the previous tap started before starting its own moves and fades, so a quick
/// second tap never leaves the fan showing open while the menu counts as closed. A change of the
/// main button's place (a resized window) lays the items out again where they belong. Set-if-empty
/// singleton, set on start.
/// </para>
/// </summary>
public class SettingsMenu : Behaviour
{
    /// <summary>Preference key of the sound flag (1 = muted).</summary>
    public const string MuteKey = "mute";

    /// <summary>Preference key of the vibration flag (0 = off; on when never stored).</summary>
    public const string VibrationKey = "vibration";

    /// <summary>The running game's SettingsMenu (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static SettingsMenu? instance
    {
        get => GameRegistry.Read<SettingsMenu>();
        set => GameRegistry.Write(value);
    }

    /// <summary>Space between menu items: the offset from one expanded position to the next.</summary>
    public Vector2 spacing;

    /// <summary>Main button rotation: spin the main button at every toggle.</summary>
    public bool enableRotation;

    public float rotationDuration;

    public Ease rotationEase;

    /// <summary>Animation: time of the move out.</summary>
    public float expandDuration;

    public float collapseDuration;

    public Ease expandEase;

    public Ease collapseEase;

    /// <summary>Fading: time of the fade in.</summary>
    public float expandFadeDuration;

    public float collapseFadeDuration;

    [NonSerialized] private Button? mainButton;
    [NonSerialized] private SettingsMenuItem[] menuItems = [];
    [NonSerialized] private bool mute;
    [NonSerialized] private bool isExpanded;
    [NonSerialized] private Vector2 mainButtonPosition;
    [NonSerialized] private int itemsCount;
    [NonSerialized] private Action? _toggle;

    /// <summary>The sound flag: while set, nothing of the game is heard. Setting it stores it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Game.Audio.Muted = value;
            Game.Prefs.WriteInt(MuteKey, value ? 1 : 0);
        }
    }

    /// <summary>The vibration flag: while clear, nothing shakes the screen or rumbles a pad. Setting it stores it.</summary>
    public bool Vibration
    {
        get => VibrationOn(Game);
        set => Game.Prefs.WriteInt(VibrationKey, value ? 1 : 0);
    }

    /// <summary>Whether the stored vibration flag is on; what the shake asks, with or without a menu.</summary>
    public static bool VibrationOn(Game game) => game.Prefs.ReadInt(VibrationKey, 1) != 0;

    public bool IsExpanded => isExpanded;

    public IReadOnlyList<SettingsMenuItem> MenuItems => menuItems;

    protected override void OnStart()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        var children = Transform.ChildCount;
        itemsCount = Math.Max(0, children - 1);
        menuItems = new SettingsMenuItem[itemsCount];
        for (var i = 0; i < itemsCount; i++)
        {
            menuItems[i] = Transform.GetChild(i + 1).SceneObject.Get<SettingsMenuItem>()!;
        }
        if (children > 0)
        {
            mainButton = Transform.GetChild(0).SceneObject.Get<Button>();
        }
        if (mainButton is not null)
        {
            mainButton.OnClick.AddListener(_toggle ??= ToggleMenu);
            mainButton.Transform.MoveToLast();
            mainButtonPosition = MainButtonPlace();
        }
        ResetPositions();
        if (Game.Prefs.ReadInt(MuteKey, 0) == 1)
        {
            Mute = true;
            // The sound item shows the face its first tap would have given it.
            menuItems.FirstOrDefault()?.ShowFace(isOn: true);
        }
        if (!VibrationOn(Game) && itemsCount > 1)
        {
            menuItems[1].OrNull()?.ShowFace(isOn: true);
        }
    }

    protected override void OnFrame()
    {
        if (mainButton is null)
        {
            return;
        }
        var place = MainButtonPlace();
        if (place != mainButtonPosition)
        {
            mainButtonPosition = place;
            Relay();
        }
    }

    protected override void OnDestroyed()
    {
        if (_toggle is not null)
        {
            mainButton.OrNull()?.OnClick.RemoveListener(_toggle);
        }
    }

    /// <summary>What an item's tap does in the menu: item 0 flips the sound flag, item 1 the vibration flag, the others nothing.</summary>
    public void OnItemClick(int index)
    {
        if (index == 0)
        {
            SetSound();
        }
        else if (index == 1)
        {
            SetVibration();
        }
    }

    public void SetSound() => Mute = !Mute;

    /// <summary>Flips the vibration flag (the screen shake and the pads' rumble).</summary>
    public void SetVibration() => Vibration = !Vibration;

    public void ToggleMenu()
    {
        isExpanded = !isExpanded;
        for (var i = 0; i < itemsCount; i++)
        {
            var item = menuItems[i];
            if (!item.IsAlive())
            {
                continue;
            }
            StopMoving(item);
            if (isExpanded)
            {
                item.trans!.TweenPosition(ExpandedPlace(i), expandDuration).Ease(expandEase).Snap(false);
                item.img?.TweenAlpha(0f, 1f, expandFadeDuration);
            }
            else
            {
                item.trans!.TweenPosition(CollapsedPlace(), collapseDuration).Ease(collapseEase).Snap(false);
                item.img?.TweenAlpha(0f, collapseFadeDuration);
            }
        }
        if (enableRotation && mainButton is not null)
        {
            var turn = mainButton.Transform;
            turn.KillTweens();
            turn.Rotation = Quaternion.Identity;
            turn.TweenRotation(new Vector3(0f, 0f, 180f), rotationDuration, Turn.Shortest).Ease(rotationEase);
        }
    }

    /// <summary>Stacks every item on the main button (their alpha is left as it is).</summary>
    public void ResetPositions()
    {
        foreach (var item in menuItems)
        {
            if (item.IsAlive() && item.trans is not null)
            {
                item.trans.Position = CollapsedPlace();
            }
        }
    }

    private Vector3 CollapsedPlace() => new(mainButtonPosition.X, mainButtonPosition.Y, 0f);

    private Vector3 ExpandedPlace(int i) => new(mainButtonPosition.X + (i + 1) * spacing.X, mainButtonPosition.Y + (i + 1) * spacing.Y, 0f);

    private Vector2 MainButtonPlace()
    {
        var p = mainButton!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // The main button moved (the window was resized): each item goes at once to where it belongs now.
    private void Relay()
    {
        for (var i = 0; i < itemsCount; i++)
        {
            var item = menuItems[i];
            if (item.IsAlive() && item.trans is not null)
            {
                item.trans.KillTweens();
                item.trans.Position = isExpanded ? ExpandedPlace(i) : CollapsedPlace();
            }
        }
    }

    private static void StopMoving(SettingsMenuItem item)
    {
        item.trans?.KillTweens();
        item.img?.KillTweens();
    }
}
