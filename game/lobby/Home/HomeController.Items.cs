using System.Collections;
using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    /// <summary>Sounds of gains: coins, an arena, a look or an animal.</summary>
    public const uint CoinGainSound = 15, ArenaGainSound = 16, AnimalGainSound = 17;

    /// <summary>Seconds a run of gains waits before its one pen refresh.</summary>
    public const float BatchRefreshWaitSeconds = 0.1f;

    // Kept by this run's controller rather than shared, so a run that ended mid-wait leaves the next one nothing stale.
    private float _waitBatchRefreshZooPlaneEventCost;
    private readonly float _waitBatchRefreshZooPlaneEventMax = BatchRefreshWaitSeconds;

    /// <summary>
    /// Reacts to a gain or a spend: a new look or animal kind plays its sound and (once, about 0.1 s after the last
    /// of several) refreshes the pens; an arena gained plays its sound; coins refresh the money text, with a sound
    /// when gained.
    /// </summary>
    private void OnItemChangedEvent(Event e)
    {
        if (e is not OnItemChangedEvent change) return;
        switch (change.itemType)
        {
            case eItemType.Skin:
                AudioManagerExtensions.PlaySound(AnimalGainSound, AudioChannel.Ui, 1, null);
                RefreshAnimalsOfSkinItem(change.itemId);
                BatchRefreshZooplane();
                break;
            case eItemType.AnimalType:
                AudioManagerExtensions.PlaySound(AnimalGainSound, AudioChannel.Ui, 1, null);
                BatchRefreshZooplane();
                break;
            case eItemType.SceneCopy:
                if (change.addCount > 0) AudioManagerExtensions.PlaySound(ArenaGainSound, AudioChannel.Ui, 1, null);
                break;
            case eItemType.Coin:
                if (change.addCount > 0) AudioManagerExtensions.PlaySound(CoinGainSound, AudioChannel.Ui, 1, null);
                RefreshCurrency();
                break;
        }
    }

    private void RefreshAnimalsOfSkinItem(uint itemId)
    {
        uint look = Table<tItem>.FindItemByID(itemId)?.expand ?? 0;
        uint kind = Table<tAppearence>.FindItemByID(look)?.entityType ?? 0;
        RefreshZooplanelAnimals((eEntityType)kind, null);
    }

    /// <summary>Brings out the new looks of a kind in its pen, when the pen is laid out; otherwise nothing.</summary>
    public void RefreshZooplanelAnimals(eEntityType kind, Action<int>? callback)
    {
        if (_allZooPlanes is not null && _allZooPlanes.TryGetValue(kind, out ZooPanel? pen)) pen.RefreshAnimals(callback);
    }

    /// <summary>One pen refresh about 0.1 s after the last of a run of gains; a later gain restarts the wait.</summary>
    private void BatchRefreshZooplane()
    {
        if (_waitBatchRefreshZooPlaneEventCost <= 0f)
        {
            _waitBatchRefreshZooPlaneEventCost += Time.deltaTime;
            CoroutineManager.Instance.StartCoroutine(WaitBatchRefreshZooplane());
        }
        else
        {
            _waitBatchRefreshZooPlaneEventCost = Time.deltaTime;
        }
    }

    private IEnumerator WaitBatchRefreshZooplane()
    {
        while (_waitBatchRefreshZooPlaneEventCost < _waitBatchRefreshZooPlaneEventMax)
        {
            _waitBatchRefreshZooPlaneEventCost += Time.deltaTime;
            yield return null;
        }
        _waitBatchRefreshZooPlaneEventCost = 0f;
        // The screen may have closed while the gains settled.
        if (IsOpen && _allZooPlanes is not null) RefreshZooplane(null);
    }
}
