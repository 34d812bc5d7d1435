using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Screens;

/// <summary>
/// The settings and statistics screen "ConfigGameScene": the player's name, three or four cards per hand,
/// Spanish- or French-suited faces (the French ones also in four colours), the CPU's level, and the won,
/// drawn and lost matches of both modes. Every change is stored at once; the table reads it when its next
/// match starts.
/// </summary>
public sealed class CanvasConfig : Component
{
    public TextField? inputFieldUsername;
    public Toggle? toggle3Cartes;
    public Toggle? toggle4Cartes;
    public Toggle? toggleSpanish;
    public Toggle? tooglePocker;

    /// <summary>The French faces in four colours: "cards_type" 2 with our own "cards_four_colour" on.</summary>
    public Toggle? ToggleFourColour;
    public Toggle? ToggleNormal;
    public Toggle? ToggleExpert;
    public Label? textGuanyadesSingle;
    public Label? textGuanyadesMulti;
    public Label? textEmpatadesSingle;
    public Label? TextEmpatadesMulti;
    public Label? textPerdudesSingle;
    public Label? textPerdudesMulti;

    // The toggles and the field get their stored state before any handler is attached, so opening the
    // screen stores nothing.
    protected override void Start()
    {
        if (inputFieldUsername != null)
        {
            inputFieldUsername.Text = GamePref.getUsername();
            inputFieldUsername.OnValueChanged.AddListener(GamePref.saveUsername);
        }

        var nCartes = GamePref.getNCartes();
        setOn(toggle3Cartes, nCartes == 3);
        setOn(toggle4Cartes, nCartes == 4);
        toggle3Cartes?.OnValueChanged.AddListener(_ => saveNCartes());
        toggle4Cartes?.OnValueChanged.AddListener(_ => saveNCartes());

        var cardsType = GamePref.getCardsType();
        var fourColour = ToggleFourColour != null && GamePref.GetFourColour();
        setOn(toggleSpanish, cardsType == GamePref.CARDS_SPANISH);
        setOn(tooglePocker, cardsType == GamePref.CARDS_POCKER && !fourColour);
        setOn(ToggleFourColour, cardsType == GamePref.CARDS_POCKER && fourColour);
        toggleSpanish?.OnValueChanged.AddListener(_ => saveCardsType());
        tooglePocker?.OnValueChanged.AddListener(_ => saveCardsType());
        ToggleFourColour?.OnValueChanged.AddListener(_ => saveCardsType());

        var level = GamePref.GetCpuLevel();
        setOn(ToggleNormal, level == GamePref.LEVEL_NORMAL);
        setOn(ToggleExpert, level == GamePref.LEVEL_EXPERT);
        ToggleNormal?.OnValueChanged.AddListener(_ => SaveCpuLevel());
        ToggleExpert?.OnValueChanged.AddListener(_ => SaveCpuLevel());

        show(textGuanyadesSingle, GamePref.getWinMatches(GamePref.PLAY_ALONE));
        show(textEmpatadesSingle, GamePref.getDrawMatches(GamePref.PLAY_ALONE));
        show(textPerdudesSingle, GamePref.getLooseMatches(GamePref.PLAY_ALONE));
        show(textGuanyadesMulti, GamePref.getWinMatches(GamePref.PLAY_MULTIPLAYER));
        show(TextEmpatadesMulti, GamePref.getDrawMatches(GamePref.PLAY_MULTIPLAYER));
        show(textPerdudesMulti, GamePref.getLooseMatches(GamePref.PLAY_MULTIPLAYER));
    }

    /// <summary>Stores the hand size of the toggle that is on; with both on, three cards.</summary>
    public void saveNCartes()
    {
        if (toggle4Cartes is { IsOn: true })
            GamePref.saveNCartes(4);
        if (toggle3Cartes is { IsOn: true })
            GamePref.saveNCartes(3);
    }

    /// <summary>Stores the faces of the toggle that is on; with several on, the Spanish ones, then the usual
    /// French ones.</summary>
    public void saveCardsType()
    {
        if (ToggleFourColour is { IsOn: true })
            saveFaces(GamePref.CARDS_POCKER, fourColour: true);
        if (tooglePocker is { IsOn: true })
            saveFaces(GamePref.CARDS_POCKER, fourColour: false);
        if (toggleSpanish is { IsOn: true })
            saveFaces(GamePref.CARDS_SPANISH, fourColour: false);
    }

    private static void saveFaces(int cardsType, bool fourColour)
    {
        GamePref.saveCardsType(cardsType);
        GamePref.SaveFourColour(fourColour);
    }

    /// <summary>Stores the level of the toggle that is on; with both on, the normal one.</summary>
    public void SaveCpuLevel()
    {
        if (ToggleExpert is { IsOn: true })
            GamePref.SaveCpuLevel(GamePref.LEVEL_EXPERT);
        if (ToggleNormal is { IsOn: true })
            GamePref.SaveCpuLevel(GamePref.LEVEL_NORMAL);
    }

    private static void setOn(Toggle? toggle, bool on)
    {
        if (toggle != null)
            toggle.IsOn = on;
    }

    private static void show(Label? label, int count)
    {
        if (label != null)
            label.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
