using System.Globalization;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Rewards;

/// <summary>One tile of the rewards popup: a level of a one-time reward or a recurrent reward, locked, collectable or collected.</summary>
public sealed class RewardButtonHandler : Component
{
    public Element? RewardImageLocked;
    public Element? RewardImage;
    public Element? RewardAmountNotWon;
    public Element? RewardAmountWon;
    public Button? CollectButton;
    public Element? CountHolder;
    public Text? CountText;

    /// <summary>The state last shown.</summary>
    public RewardTileState State { get; private set; } = RewardTileState.Locked;

    /// <summary>What the collect button does now; bound again at every look at the records, so one click is one request.</summary>
    public Action? OnCollect { get; set; }

    protected override void OnOpen()
    {
        if (CollectButton is not null)
        {
            CollectButton.Clicked += () => OnCollect?.Invoke();
        }
    }

    public void RewardLocked() => Show(RewardTileState.Locked, locked: true, image: false, notWon: true, won: false, collect: false);

    public void RewardUnlockedNotAwarded() => Show(RewardTileState.Collectable, locked: false, image: true, notWon: true, won: false, collect: true);

    public void RewardUnlockedAwarded() => Show(RewardTileState.Collected, locked: false, image: true, notWon: false, won: true, collect: false);

    /// <summary>Shows <paramref name="count"/> in the count badge; a tile without one ignores it.</summary>
    public void DisplayCount(long count)
    {
        if (CountHolder is null)
        {
            return;
        }
        if (CountText is not null)
        {
            CountText.Content = count.ToString(CultureInfo.InvariantCulture);
        }
        CountHolder.Active = true;
    }

    public void HideCount()
    {
        if (CountHolder is not null)
        {
            CountHolder.Active = false;
        }
    }

    /// <summary>Keeps the collect button away while a collection is on its way, so a second click sends nothing.</summary>
    public void SetCollecting(bool collecting)
    {
        if (CollectButton is not null)
        {
            CollectButton.Interactable = !collecting;
        }
    }

    private void Show(RewardTileState state, bool locked, bool image, bool notWon, bool won, bool collect)
    {
        State = state;
        SetActive(RewardImageLocked, locked);
        SetActive(RewardImage, image);
        SetActive(RewardAmountNotWon, notWon);
        SetActive(RewardAmountWon, won);
        SetActive(CollectButton, collect);
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
