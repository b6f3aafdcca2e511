using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>One bike of the catalogue: its identity, price, stats and the player's stored progress on it.</summary>
public sealed class MotorProperties : MonoBehaviour
{
    /// <summary>Full scale of the garage's stat bars.</summary>
    public static int maxUpgrade = 330;

    /// <summary>Stat points one upgrade adds.</summary>
    public static int perUpgradeIncrement = 5;

    public string nickName = "";
    public int uniqueId;
    public string modelName = "";
    public string soundEventName = "";
    public string thumbnailName = "";
    public string iconName = "";
    public int requiredLevel;
    public bool isIAP;
    public string iapId_Android = "";
    public string iapId_IOS = "";
    public string iapId_WP8 = "";
    public bool isGold;
    public int price;
    public bool isOwned;
    public int lifeCount = 1;
    public int baseUpgradePrice = 500;
    public float powerBase = 50f;
    public float handlingBase = 50f;
    public float brakingBase = 50f;
    public int powerUpgradeMax = 3;
    public int handlingUpgradeMax = 3;
    public int brakingUpgradeMax = 3;
    public int powerUpgradeCur;
    public int handlingUpgradeCur;
    public int brakingUpgradeCur;
    public Vector3 defaultColorThumbPosition = Vector3.Zero;
    public Vector3 selectedColorThumbPosition = Vector3.Zero;
    public int paintPrice = 500;
    public int decal1Index;
    public int decal2Index;
    public int decal3Index;
    public int decal4Index;
    public int decalPrice = 100;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public int GetPowerUpgradePrice() => GetUpgradePrice(powerUpgradeCur);
    public int GetHandlingUpgradePrice() => GetUpgradePrice(handlingUpgradeCur);
    public int GetBrakingUpgradePrice() => GetUpgradePrice(brakingUpgradeCur);

    /// <summary>Base + upgrades bought x (base / 2): 500, 750, 1000 with a base of 500.</summary>
    public int GetUpgradePrice(int curUpdate) => baseUpgradePrice + curUpdate * (baseUpgradePrice / 2);

    /// <summary>Power with the upgrades bought.</summary>
    public float Power => powerBase + perUpgradeIncrement * powerUpgradeCur;
    public float Handling => handlingBase + perUpgradeIncrement * handlingUpgradeCur;
    public float Braking => brakingBase + perUpgradeIncrement * brakingUpgradeCur;
}

/// <summary>Which sound object belongs to a bike's engine-sound event.</summary>
public sealed record BikeSoundPair(string eventName, string modelName);
