using System.Collections;
using Baralla.Engine;
using Baralla.Rules;
using Baralla.Widgets;

namespace Baralla.Match;

// The deal, the draws and the start of each trick.
public sealed partial class CanvasGame
{
    /// <summary>Turns up the trump card, lays the stock diagonally and deals the hands, the leader first.</summary>
    public IEnumerator prepararTaulerIJugar()
    {
        Observer?.SidesChosen(Level, GetComponent<IPlayerBot>()?.Brain);
        Observer?.MatchStarted(nCartesJugador, cartesBaralla[0], comencaRondaJugador, cartesBaralla.ToArray());
        TurnTrump();

        yield return Paced(SECONDS_WAIT_SHORT);
        yield return LayStock();
        yield return DealHands();
        prepareCpuLead(comencaRondaJugador);
        yield return Paced(SECONDS_WAIT_LONGTRIPLE);
        comencarRonda();
    }

    // A stock card held in a drag is outside the stock: put it back first so no card is missed.
    protected override void BeforeDraw() => endStockDrag();

    /// <summary>Starts a trick with <see cref="comencaRondaJugador"/> to lead.</summary>
    public void comencarRonda()
    {
        _trick++;
        var top = TopOfStock();
        if (top != null)
        {
            var drag = top.GetComponent<DraggablePilo>();
            if (drag != null)
                drag.Enabled = true;
            cartaDraggable = top;
        }
        if (comencaRondaJugador == 2)
        {
            chooseCpuLead();
            StartCoroutine(canviarEl7Jugador2());
        }
        else
        {
            buttonShowCards?.Node.SetActive(true);
            if (DropZoneTrunfo != null)
                DropZoneTrunfo.Enabled = true;
        }
        habilitarCartes();
    }

    /// <summary>The player may play: the click action of each hand card is live and the turn mark plays.</summary>
    public void habilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            SetClickable(maJugador1[i], true);
        animJugador1?.Play(TurnClip);
        Hint?.TurnStarted();
    }

    /// <summary>The player may not play.</summary>
    public void deshabilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            SetClickable(maJugador1[i], false);
        deshabilitarAnimacioTorn();
        buttonShowCards?.Node.SetActive(false);
        Hint?.TurnEnded();
    }

    /// <summary>Stops the turn mark and leaves it plain white rather than at a mid-animation tint.</summary>
    public void deshabilitarAnimacioTorn()
    {
        if (animJugador1 == null)
            return;
        animJugador1.Stop();
        var image = animJugador1.Node.GetComponent<Image>();
        if (image != null)
            image.Color = ColorUtil.hexToColor("FFFFFFFF");
    }

    private void endStockDrag()
    {
        if (cartaDraggable is { IsAlive: true } held && held.GetComponent<DraggablePilo>() is { IsDragging: true } drag)
            drag.EndDrag();
    }
}
