/// <summary>
/// A fill-to-buy pad. While the player stands on it the fill runs over <see cref="fillTime"/> and then the pad
/// does its job: an expand pad buys its sphere's next stage, a bridge pad the bridge, a weapon-stand pad opens
/// the merge screen. A player who cannot yet pay puts the whole wallet into the shared credit instead, and the
/// pad shows the credit's share of the price.
/// </summary>
public class FillAndDo : Behaviour
{
    public Image fillImage;
    public float fillTime = 2f;
    private bool isFilling;
    public bool isWeaponStand;
    public GameObject weaponStandObject;
    public GameObject weaponStand;
    public GameObject text1;
    public GameObject tutorialmanager;
    public GameObject joystick;
    public GameObject oxygenUI;
    public GameObject healthUI;
    public bool isExpandZone;
    public SphereController sphereController;
    public bool isBridge;
    public BridgeHandler bridgeHandler;

    private bool _subscribed;
    private static bool _warnedNoMergeScreen;

    /// <summary>The player stands on the pad and its fill runs.</summary>
    public bool IsFilling => isFilling;

    /// <summary>How far the running fill is, 0 to 1 over <see cref="fillTime"/>; 0 while none runs.</summary>
    public float FillProgress => isFilling && fillTime > 0f ? Math.Clamp(_elapsed / fillTime, 0f, 1f) : 0f;

    private float _elapsed;

    public override void Awake() => _fillRoutine = new FillImageOverTime(this);

    public override void Start()
    {
        if (isExpandZone)
        {
            FillNotBought();
            if (!_subscribed)
            {
                SphereManager.notBought += FillNotBought;
                _subscribed = true;
            }
        }
        else if (isBridge) FillNotBoughtBridge();
    }

    public override void OnDisable()
    {
        if (!isExpandZone || !_subscribed) return;
        SphereManager.notBought -= FillNotBought;
        // Subscribed once, before the first frame; a pad enabled again stays quiet (its Start has run).
    }

    public void FillNotBought()
    {
        if (sphereController == null || fillImage == null) return;
        if (sphereController.state >= sphereController.maxState)
        {
            Tweens.Kill(fillImage);
            fillImage.fillAmount = 0f;
            return;
        }
        int price = sphereController.GetPrice();
        float target = price == 0 ? 0f : (float)SA.SaveData.spentMoney / price;
        EaseTo(target);
    }

    // Every pad redraws at every price change; one already showing its share has nothing to ease.
    private void EaseTo(float target)
    {
        if (MathF.Abs(fillImage.fillAmount - target) < 1e-4f && !Tweens.IsTweening(fillImage)) return;
        fillImage.DOFillAmount(target, 1f).SetRecyclable();
    }

    public void FillNotBoughtBridge()
    {
        if (bridgeHandler == null || bridgeHandler.bridgeOn || fillImage == null) return;
        EaseTo(bridgeHandler.price == 0 ? 0f : (float)SA.SaveData.spentMoney / bridgeHandler.price);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var data = SA.SaveData;
        if (isExpandZone && sphereController != null)
        {
            if (sphereController.state >= sphereController.maxState) return;
            if (data.money + data.spentMoney < sphereController.GetPrice())
            {
                sphereController.SpendOnSphere();
                FillNotBought();
                return;
            }
        }
        else if (isBridge && bridgeHandler != null)
        {
            if (bridgeHandler.bridgeOn) return;
            if (data.money + data.spentMoney < bridgeHandler.price)
            {
                bridgeHandler.SpendOnBridge();
                FillNotBoughtBridge();
                return;
            }
        }
        isFilling = true;
        StopAllCoroutines();
        StartRoutine(_fillRoutine ??= new FillImageOverTime(this));
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        isFilling = false;
        ResetFill();
    }

    // The fill runs on every visit to the pad: one routine object, started again each time, allocates nothing.
    private FillImageOverTime _fillRoutine;

    /// <summary>The fill routine, one step a frame, from elapsed 0: the purchase comes one frame after the fill is full.</summary>
    private sealed class FillImageOverTime : ReusableRoutine
    {
        private readonly FillAndDo _pad;
        private bool _begun;

        public FillImageOverTime(FillAndDo pad) => _pad = pad;

        public override void Reset() => _begun = false;

        public override bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _pad.BeginFill();
            }
            return _pad.FillStep();
        }
    }

    private void BeginFill()
    {
        _elapsed = 0f;
        // The credit's redraw may still be easing the fill; from here the routine alone sets it.
        if (fillImage != null) Tweens.Kill(fillImage);
    }

    /// <summary>One step of the fill; false when the routine ends.</summary>
    private bool FillStep()
    {
        if (_elapsed >= fillTime)
        {
            if (!isFilling)
            {
                ResetFill();
                return false;
            }
            if (isWeaponStand) WeaponStandOn();
            else if (isExpandZone && sphereController != null) sphereController.BuySphere();
            else if (isBridge && bridgeHandler != null) bridgeHandler.BuyBridge();
            else return false;
            isFilling = false;
            if (fillImage != null)
            {
                Tweens.Kill(fillImage);
                fillImage.fillAmount = 0f;
            }
            return false;
        }
        if (!isFilling)
        {
            ResetFill();
            return false;
        }
        _elapsed += Time.deltaTime;
        float t = Math.Clamp(_elapsed / fillTime, 0f, 1f);
        float fill = t;
        if (isExpandZone && sphereController != null && sphereController.state != 1)
        {
            int price = sphereController.GetPrice();
            float a = price == 0 ? 0f : (float)SA.SaveData.spentMoney / price;
            fill = a + (1f - a) * t;
        }
        if (fillImage != null) fillImage.fillAmount = fill;
        return true;
    }

    private void ResetFill()
    {
        if (isExpandZone) SphereManager.Instance?.InvokeAction();
        else if (isBridge) FillNotBoughtBridge();
        else if (fillImage != null)
        {
            Tweens.Kill(fillImage);
            fillImage.fillAmount = 0f;
        }
    }

    public void WeaponStandOn()
    {
        // Without a merge screen to close again, opening the stand would leave the player frozen with no way back.
        if (weaponStandObject == null)
        {
            if (!_warnedNoMergeScreen) Debug.LogWarning("FillAndDo: the weapon stand has no merge screen to open.", this);
            _warnedNoMergeScreen = true;
            return;
        }
        weaponStandObject.SetActive(true);
        if (PlayerScript.Instance != null) PlayerScript.Instance.canPlayerMove = false;
        GameManager.instance?.PlayerFaceCam();
        var marker = weaponStand != null ? weaponStand.GetComponent<WaypointMarker>() : null;
        if (marker != null) marker.enabled = false;
        if (text1 != null) text1.SetActive(false);
        if (tutorialmanager != null) tutorialmanager.GetComponent<TutorialManager>()?.MergeTutorial2();
        if (joystick != null) joystick.SetActive(false);
        if (healthUI != null) healthUI.SetActive(false);
        if (oxygenUI != null) oxygenUI.SetActive(false);
    }

    internal static void ClearStatics() => _warnedNoMergeScreen = false;
}
