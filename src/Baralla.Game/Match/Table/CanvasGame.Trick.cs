namespace Baralla.Match;

// How the table against the CPU goes from one trick to the next.
public sealed partial class CanvasGame
{
    // The player may have answered before the CPU led; the trick is resolved once both cards are down.
    protected override bool BothCardsDown => _leadPlacedInTrick == _trick;

    // The hands are ready for the next trick: when the CPU leads it, the expert starts thinking now.
    protected override void Drawn(int winner) => prepareCpuLead(winner);

    protected override void NextTrick(int winner)
    {
        comencaRondaJugador = winner;
        comencarRonda();
    }
}
