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
        observer?.sidesChosen(level, GetComponent<IPlayerBot>()?.brain);
        observer?.matchStarted(nCartesJugador, cartesBaralla[0], comencaRondaJugador, cartesBaralla.ToArray());
        turnTrump();

        yield return paced(SECONDS_WAIT_SHORT);
        yield return layStock();
        yield return dealHands();
        prepareCpuLead(comencaRondaJugador);
        yield return paced(SECONDS_WAIT_LONGTRIPLE);
        comencarRonda();
    }

    // A stock card held in a drag is outside the stock: put it back first so no card is missed.
    protected override void beforeDraw() => endStockDrag();

    /// <summary>Starts a trick with <see cref="comencaRondaJugador"/> to lead.</summary>
    public void comencarRonda()
    {
        _trick++;
        var top = topOfStock();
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
            if (dropZoneTrunfo != null)
                dropZoneTrunfo.Enabled = true;
        }
        habilitarCartes();
    }

    /// <summary>The player may play: the click action of each hand card is live and the turn mark plays.</summary>
    public void habilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            setClickable(maJugador1[i], true);
        animJugador1?.Play(TurnClip);
        hint?.turnStarted();
    }

    /// <summary>The player may not play.</summary>
    public void deshabilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            setClickable(maJugador1[i], false);
        deshabilitarAnimacioTorn();
        buttonShowCards?.Node.SetActive(false);
        hint?.turnEnded();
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
        if (cartaDraggable is { IsAlive: true } held && held.GetComponent<DraggablePilo>() is { isDragging: true } drag)
            drag.endDrag();
    }
}
