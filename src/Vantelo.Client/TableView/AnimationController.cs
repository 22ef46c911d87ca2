using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Tweens;

namespace Vantelo.Client.TableView;

/// <summary>Runs the table's motions: dealt cards flying in and fading up, the flop fanning out, chips to and from the pot, the win amount rising.</summary>
public sealed class AnimationController : Component
{
    public const double DealSeconds = 0.3;
    public const int FadeTicks = 25;
    public const float FadeStep = 0.04f;
    public const double FlopHoldSeconds = 0.8;
    public const double SlideSeconds = 0.5;
    public const double ChipSeconds = 0.5;
    public const double WinAmountSeconds = 0.5;

    public AnimationController(Element smallCardStartPoint)
    {
        SmallCardStartPoint = smallCardStartPoint;
    }

    /// <summary>The deck point from which face-down cards fly out.</summary>
    public Element SmallCardStartPoint { get; }

    /// <summary>Flies a face-down card from the deck to its own place in 0.3 s (ease-in quartic); at the end runs <paramref name="onCompleteCallback"/> with the seat, when given.</summary>
    public void AnimateSmallCardFromDeckToPlayer(CardMotion smallCard, string seat, Action<string>? onCompleteCallback)
    {
        var to = HomeOnScreen(smallCard.Picture, smallCard.Home);
        var motion = Tweens.Path(smallCard.Picture, SmallCardStartPoint.WorldPosition, to, DealSeconds, Ease.InQuart, this);
        if (onCompleteCallback is not null)
        {
            motion.OnComplete(() => onCompleteCallback(seat));
        }
    }

    /// <summary>Fades the card in: alpha 0.04 more each fixed step, from 0.04 until it is no longer below 1 (25 steps).</summary>
    public void AnimateSmallCardOpacity(CardMotion smallCard) => StartRoutine(Fade(smallCard), "AnimateSmallCardOpacity");

    private static IEnumerable<Wait> Fade(CardMotion smallCard)
    {
        var color = smallCard.Picture.Tint;
        var alpha = 0f;
        do
        {
            alpha += FadeStep;
            smallCard.Picture.Tint = color with { A = alpha };
            yield return Wait.FixedStep;
        }
        while (alpha < 1f);
    }

    /// <summary>Puts a community card on the first flop card at once, holds it 0.8 s, then slides it back to its place in 0.5 s; <paramref name="callback"/> runs 0.5 s after the slide starts.</summary>
    public void AnimateCommunityCard(CardMotion card, CardMotion flop1Card, Action? callback)
    {
        var home = HomeOnScreen(card.Picture, card.Home);
        card.Picture.WorldPosition = flop1Card.Picture.WorldPosition;
        StartRoutine(Slide(card, home, callback), "AnimateCommunityCard");
    }

    private IEnumerable<Wait> Slide(CardMotion card, Vector2 home, Action? callback)
    {
        yield return Wait.Seconds(FlopHoldSeconds);
        Tweens.Move(card.Picture, home, SlideSeconds, Ease.Linear, this);
        yield return Wait.Seconds(SlideSeconds);
        callback?.Invoke();
    }

    /// <summary>Sends a seat's chips icon from its bet holder to the pot in 0.5 s; <paramref name="callback"/> gets the icon 0.5 s after the start.</summary>
    public void AnimateChipsFromPlayerToPot(Element chipsIcon, Element betHolder, Element pot, Action<Element>? callback) =>
        Chips(chipsIcon, betHolder.WorldPosition, pot.WorldPosition, callback);

    /// <summary>Sends a seat's chips icon from the pot to the seat's profile picture in 0.5 s.</summary>
    public void AnimateChipsFromPotToPlayer(Element chipsIcon, Element pot, Element profileImage, Action<Element>? callback) =>
        Chips(chipsIcon, pot.WorldPosition, profileImage.WorldPosition, callback);

    private void Chips(Element chipsIcon, Vector2 from, Vector2 to, Action<Element>? callback)
    {
        Tweens.Path(chipsIcon, from, to, ChipSeconds, Ease.Linear, this);
        StartRoutine(Delayed(ChipSeconds, () => callback?.Invoke(chipsIcon)), "ChipsMotion");
    }

    /// <summary>Raises the win amount text out of the winner's picture to its own place in 0.5 s.</summary>
    public void AnimateWinAmountText(Element winAmount, Vector2 home, Element profileCenter) =>
        Tweens.Path(winAmount, profileCenter.WorldPosition, HomeOnScreen(winAmount, home), WinAmountSeconds, Ease.Linear, this);

    private static IEnumerable<Wait> Delayed(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>Where the element's pivot lies on screen when it stands at <paramref name="home"/> in its parent.</summary>
    private static Vector2 HomeOnScreen(Element element, Vector2 home)
    {
        var now = element.Position;
        element.Position = home;
        var world = element.WorldPosition;
        element.Position = now;
        return world;
    }
}
