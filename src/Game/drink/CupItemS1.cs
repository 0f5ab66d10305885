using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>A cup of the pick-cup carousel. A tap on a cup away from the centre scrolls to it;
/// a tap on the centred cup chooses it, or, for a locked premium cup, offers a rewarded video
/// that unlocks it for good.</summary>
public class CupItemS1 : ItemSwiftInterface
{
    public ButtonBase? buttonCup;
    public Image? frontCup;
    public Transform? lidCup;
    public SceneObject? lockGr;
    public int id;
    public int index;
    public bool isPremiumCup;
    public bool isOwned;

    protected override void OnStart() => buttonCup?.onClick.AddListener(OnButtonCup);

    public void InitCup(Sprite sprFront, int id_, bool isPremiumCup_)
    {
        id = id_;
        isPremiumCup = isPremiumCup_;
        if (frontCup != null) frontCup.sprite = sprFront;
        if (isPremiumCup)
        {
            isOwned = PlayerData.IsOwnedPremiumCup(id);
            lockGr?.SetActive(!isOwned);
        }
    }

    public void OnButtonCup()
    {
        if (!isHighLight)
        {
            EventDispatcher.Dispatch(new EventKey.MoveScrollPos(index));
            return;
        }
        if (!isPremiumCup || isOwned)
        {
            PlayerData.idCup = id;
            EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.PouringJuice));
            return;
        }
        int cupId = id;
        AdsManager.Instance.ShowRewardVideo(() =>
        {
            FirebaseManager.Instance?.LogEventReward("Cup_" + cupId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PlayerData.UnlockPremiumCup(cupId);
            // The video may end after the player has left the scene: the unlock is kept, the
            // gone item is not touched.
            if (!IsAlive) return;
            isOwned = PlayerData.IsOwnedPremiumCup(cupId);
            lockGr?.SetActive(!isOwned);
        }, null);
    }
}
