/// <summary>
/// One life sphere: bought on its expand pad and then grown stage by stage. Every stage costs double the last
/// (times the level number); gold paid in part on any pad waits in the one shared credit
/// (<c>SaveData.spentMoney</c>) and the next completed purchase uses it up. A purchase saves, reports, can raise
/// the weapon limit, and at the last stage reveals the next sphere of the chain. The body grows a second later.
/// </summary>
public class SphereController : Behaviour
{
    public bool sphereOn;
    public Vector3 endScale = new(10f, 10f, 10f);
    public Vector3 expandScale = new(0.5f, 0f, 0.5f);
    public GameObject sphere;
    public GameObject buyObject;
    public GameObject buyCanvas;
    private int price;
    public int statePrice = 100;

    public static event Action OnSphereExpand;
    public static event Action OnBuy;

    public int state;
    public int maxState = 7;
    public bool TutorialSphere;
    public GameObject nextSphere;
    public GameObject spawnPos;
    public List<Text> priceTexts = new();
    public GameObject weaponStand;
    public SphereZone zone;
    public WaypointMarker waypoint;
    private int limit;
    public Renderer meshRenderer;
    public Color sphereColor;
    public List<WeaponType> weaponTypes = new();
    public GameObject newWeaponCanvas;
    public Image weaponIcon1;

    /// <summary>Seconds the visible change lags the purchase.</summary>
    private const float GrowDelay = 1f;

    private int _shownLabel = int.MinValue;

    public override void Start()
    {
        var data = SA.SaveData;
        if (sphereOn && data.SphereSlots == null)
        {
            state += 1;
            SphereOn();
            data.totalSphereBought += 1;
            SA.Save();
        }
        // The tutorial shows the pad again at its expand step; without a tutorial in the scene, hiding it would
        // leave the starting sphere unexpandable and the chain of spheres closed.
        if (data.expandTutorial == 0 && TutorialSphere && buyObject != null && TutorialManager.instance != null) buyObject.SetActive(false);
        UpdatePrice();
        if (!sphereOn) UnlockableWeaponText();
    }

    public int GetPrice() => price;

    public int GetState() => state;

    public void SpendOnSphere()
    {
        int m = SA.SaveData.money;
        SA.SaveData.spentMoney += m;
        GameManager.instance?.EarnMoney(-m);
        UpdatePrice();
    }

    public void BuySphere()
    {
        var data = SA.SaveData;
        if (state >= maxState) return;
        if (data.money < price - data.spentMoney) return;

        Earn(data.spentMoney - price);
        data.spentMoney = 0;
        SA.Save();
        if (waypoint != null) waypoint.enabled = false;
        GameManager.instance?.PlayerTopDownCam();

        if (sphereOn)
        {
            Invoke(nameof(ExpandSphere), GrowDelay);
            state += 1;
        }
        else
        {
            PublisherSdk.CustomEvent(ZoneEvent(zone));
            if (newWeaponCanvas != null) newWeaponCanvas.SetActive(false);
            Invoke(nameof(SphereOn), GrowDelay);
            state = 1;
        }

        TutorialManager.instance?.EndExpandTutorial();
        UpdatePrice();
        OnBuy?.Invoke();

        data.totalSphereBought += 1;
        PublisherSdk.CustomEvent("Buy:TotalZone_" + data.totalSphereBought.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SA.Save();

        GameManager.instance?.BoughtTime();
        TimeManager.instance?.ResetTimer();
        Invoke(nameof(CallExpandEvent), GrowDelay);
        UpdateWeaponLimit();

        if (state >= maxState)
        {
            data.spentMoney = 0;
            SA.Save();
            if (nextSphere != null) nextSphere.SetActive(true);
        }
    }

    private static void Earn(int amount)
    {
        if (GameManager.instance != null) GameManager.instance.EarnMoney(amount);
        else
        {
            // A sphere outside a game scene (a test fixture) still pays.
            SA.SaveData.money += amount;
            SA.Save();
        }
    }

    private static string ZoneEvent(SphereZone z) => z switch
    {
        SphereZone.zone1 => "Buy:Zone_1",
        SphereZone.zone2 => "Buy:Zone_2",
        SphereZone.zone3 => "Buy:Zone_3",
        _ => "Buy:Zone_4",
    };

    public void SetState(int level)
    {
        state = level;
        if (level <= 0) return;
        sphereOn = true;
        if (sphere != null)
        {
            sphere.SetActive(true);
            sphere.transform.DOScale(endScale + expandScale * (state - 1), GrowDelay);
        }
        if (buyCanvas != null) buyCanvas.SetActive(true);
        UpdatePrice();
        if (weaponStand != null) weaponStand.SetActive(true);
        if (waypoint != null) waypoint.enabled = false;
        if (newWeaponCanvas != null) newWeaponCanvas.SetActive(false);
    }

    public void SphereOn()
    {
        sphereOn = true;
        if (weaponStand != null) weaponStand.SetActive(true);
        if (sphere == null) return;
        sphere.SetActive(true);
        sphere.transform.DOScale(endScale, GrowDelay);
    }

    public void ExpandSphere()
    {
        if (sphere == null) return;
        // From the scale of this moment: an earlier growth may still be under way.
        sphere.transform.DOScale(sphere.transform.localScale + expandScale, GrowDelay);
    }

    private void CallExpandEvent() => OnSphereExpand?.Invoke();

    public void BuySphereCanvas(bool enable)
    {
        if (buyCanvas != null) buyCanvas.SetActive(true);
    }

    private void UpdatePrice()
    {
        var data = SA.SaveData;
        if (state == 1 && TutorialSphere && data.expandTutorial == 0) price = 0;
        else price = (int)(MathF.Pow(2f, state) * statePrice) * (data.level + 1);

        if (state == maxState)
        {
            SetLabels(int.MaxValue);
            if (nextSphere != null)
            {
                if (meshRenderer != null) SetColor(meshRenderer, sphereColor);
                nextSphere.SetActive(true);
            }
        }
        else SetLabels(price == 0 ? int.MinValue + 1 : price - data.spentMoney);

        SphereManager.Instance?.InvokeAction();
    }

    // The body keeps its shared material; the complete sphere's colour is its own override.
    private static void SetColor(Renderer r, Color c)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorId, c);
        r.SetPropertyBlock(block);
    }

    // Labels change text only when the value does, so a redraw costs nothing while nothing changed.
    private void SetLabels(int value)
    {
        if (value == _shownLabel) return;
        _shownLabel = value;
        string s = value == int.MaxValue ? "MAX" : value == int.MinValue + 1 ? "FREE" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < priceTexts.Count; i++)
            if (priceTexts[i] != null) priceTexts[i].text = s;
    }

    public void UpdateWeaponLimit()
    {
        switch (zone)
        {
            case SphereZone.zone1: limit = 2; break;
            case SphereZone.zone2: if (state == 1) limit = 3; break;
            case SphereZone.zone3: if (state == 1) limit = 5; break;
            case SphereZone.zone4: if (state == 1) limit = 6; break;
        }
        var data = SA.SaveData;
        if (limit <= data.weaponLimit) return;
        data.weaponLimit = limit;
        SA.Save();
        string message = UnlockMessage(limit);
        var at = GameManager.instance?.mergeText;
        if (message != null && DamageIndicator.scr != null && at != null)
            DamageIndicator.scr.Show(at.transform.position, message, DamageIndicator.ColorType.White, false);
        MergeSave.instance?.ChangeMaxLevel();
    }

    /// <summary>The notice for a new weapon limit; null for a limit no sphere grants.</summary>
    public static string UnlockMessage(int newLimit) => newLimit switch
    {
        2 => "KATANA UNLOCKED!",
        3 => "PISTOL UNLOCKED!",
        5 => "FLAMETHROWER UNLOCKED!",
        6 => "MINIGUN UNLOCKED!",
        _ => null,
    };

    public void UnlockableWeaponText()
    {
        if (newWeaponCanvas != null) newWeaponCanvas.SetActive(true);
        int kind = zone switch { SphereZone.zone2 => 3, SphereZone.zone3 => 5, SphereZone.zone4 => 6, _ => -1 };
        if (kind < 0 || weaponIcon1 == null) return;
        if (kind < weaponTypes.Count && weaponTypes[kind] != null) weaponIcon1.sprite = weaponTypes[kind].icon;
        weaponIcon1.gameObject.SetActive(true);
    }

    internal static void ClearStatics()
    {
        OnSphereExpand = null;
        OnBuy = null;
    }
}
