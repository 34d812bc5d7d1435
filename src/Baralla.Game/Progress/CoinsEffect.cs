using System.Collections;
using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Progress;

/// <summary>
/// A bundle of coins that sends its coins one by one to the coin counter, counting down on its label;
/// when the last has left, the bundle disappears. It starts by itself as soon as it is on screen.
/// </summary>
public sealed class CoinsEffect : Component
{
    /// <summary>Template of one flying coin (carries a <see cref="CoinEffect"/>).</summary>
    public Node? coinEffectPref;

    /// <summary>Where the coins set off from.</summary>
    public Node? coinsNewCoins;

    /// <summary>The coin counter the coins fly to.</summary>
    public Node? coinsUpMeter;

    /// <summary>The coin bundle picture.</summary>
    public Node? paquetCoin;

    public Label? textCoinDown;

    /// <summary>The stored grant the coins show arriving; whatever has not landed shows when the screen closes.</summary>
    public CoinGrant? Grant;

    public int coinsToUp = DailyCoinsManager.coinsToUp;

    public float FlightSeconds = 0.3f;

    public float SecondsBetweenCoins = 0.15f;

    /// <summary>Plays <see cref="CoinSound"/> as each coin leaves, while the sound switch is on.</summary>
    public AudioSource? audioSource;

    public AudioClip? CoinSound;

    // A toast taken away early (a dialog opened over it) shows its coins at once.
    protected override void OnDestroy() => Grant?.Settle();

    protected override void OnCreate()
    {
        if (textCoinDown != null)
            textCoinDown.Text = "+" + coinsToUp.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(SendCoins());
    }

    private IEnumerator SendCoins()
    {
        yield return new WaitForSeconds(1);
        for (var i = 0; i < coinsToUp; i++)
        {
            LaunchCoin();
            yield return new WaitForSeconds(SecondsBetweenCoins);
        }
        yield return new WaitForSeconds(0.2);
        paquetCoin?.SetActive(false);
    }

    private void LaunchCoin()
    {
        if (coinEffectPref == null || coinsNewCoins == null)
            return;
        var coin = Node.Instantiate(coinEffectPref, coinsNewCoins);
        coin.LocalScale = coinsNewCoins.LocalScale;
        coin.Position = coinsNewCoins.Position;
        var effect = coin.GetComponent<CoinEffect>();
        if (effect == null)
            return;
        effect.timeTakenDuringLerp = FlightSeconds;
        effect.Target = coinsUpMeter;
        effect.textDown = textCoinDown;
        effect.Grant = Grant;
        effect.StartLerping();
        if (CoinSound != null && ComponentSo.isSound())
            audioSource?.PlayOneShot(CoinSound);
    }
}
