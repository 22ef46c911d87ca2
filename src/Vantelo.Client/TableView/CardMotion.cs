using System.Numerics;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView;

/// <summary>One card on the table: hidden, showing its back, turning face up about its vertical axis, with two winning-hand overlays.</summary>
public sealed class CardMotion : Component
{
    private static readonly Color Hidden = new(0, 0, 0, 0);
    private Routine? turn;

    /// <summary>Creates the card's view: its back set, then hidden; the overlays start hidden.</summary>
    public CardMotion(Picture picture, Sprite? back, Picture isPartOverlay, Picture isNotPartOverlay, float flipSpeed)
    {
        Picture = picture;
        BackSprite = back;
        IsPartOfWinningCombinationPicture = isPartOverlay;
        IsNotPartOfWinningCombinationPicture = isNotPartOverlay;
        flip_speed = flipSpeed;
        DisplaySprite ??= BackSprite;
        Picture.Sprite = BackSprite;
        HideCard();
        HideCardWinningCombinationHolder();
        Home = picture.Position;
    }

    /// <summary>The picture element this card draws with.</summary>
    public Picture Picture { get; }

    /// <summary>The card's own place in its parent, where motions bring it back to.</summary>
    public Vector2 Home { get; }

    /// <summary>The card code shown; decides the winning-combination overlays.</summary>
    public string? card { get; set; }

    public Sprite? BackSprite { get; set; }

    public Sprite? DisplaySprite { get; set; }

    public Picture IsPartOfWinningCombinationPicture { get; }

    public Picture IsNotPartOfWinningCombinationPicture { get; }

    /// <summary>Turning speed in degrees per second; each half of a turn takes 90 / flip_speed seconds.</summary>
    public float flip_speed { get; set; }

    /// <summary>True while a picture (back or face) is set.</summary>
    public bool ShowsPicture => Picture.Sprite is not null;

    public void SetCard(string? code) => card = code;

    public string? GetCard() => card;

    public void HideCard()
    {
        Picture.Sprite = null;
        Picture.Tint = Hidden;
    }

    public void ShowBackCard()
    {
        Picture.Sprite = BackSprite;
        Picture.Tint = Color.White;
    }

    /// <summary>Shows the back, turns it edge-on, swaps in <paramref name="picture"/> and turns the face flat.</summary>
    public void FlipCard(Sprite? picture)
    {
        DisplaySprite = picture;
        ShowBackCard();
        // A second turn of the same card replaces the first rather than running both at double speed.
        turn?.Stop();
        turn = StartRoutine(Turn(), "FlipCard");
    }

    private IEnumerable<Wait> Turn()
    {
        var dt = (float)EngineTime.ToSeconds(EngineTime.FixedStepTicks);
        var a = Picture.RotationY;
        while (a < 90f)
        {
            a += dt * flip_speed;
            Picture.RotationY = a;
            yield return Wait.FixedStep;
        }
        Picture.Sprite = DisplaySprite;
        while (a > 0f)
        {
            a -= dt * flip_speed;
            Picture.RotationY = a;
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Darkens the card when it shows a picture; a hidden card stays as it is.</summary>
    public void DarkenCard()
    {
        if (ShowsPicture)
        {
            IsNotPartOfWinningCombinationPicture.Active = true;
        }
    }

    public void DisplayCardWinningCombinationHolder(bool isPart)
    {
        if (isPart)
        {
            IsPartOfWinningCombinationPicture.Active = true;
        }
        else
        {
            IsNotPartOfWinningCombinationPicture.Active = true;
        }
    }

    public void HideCardWinningCombinationHolder()
    {
        IsPartOfWinningCombinationPicture.Active = false;
        IsNotPartOfWinningCombinationPicture.Active = false;
    }
}
