using System.Collections;
using System.Globalization;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The garage screen: pages through the cars, sells the ones not yet owned, opens the customisation panels for
/// the owned ones and hands the shown car to the run. It also glides the camera between the landing and garage poses.
/// </summary>
public class UIGaragePage : Behaviour, IGaragePage
{
    public const float GLIDE_TIME = 0.5f;

    public CameraOrbit? garageCam;
    public GameObject? UICanvas;
    public GameObject? purchaseUI;
    public Text? priceTxt;
    public CarCustomizeManager? carCustomize;
    public MorePanels? morePanels;
    /// <summary>
    /// Share of the glide time that has passed, rewritten by ChangeTransform each frame.
    /// </summary>
    public float et;
    public Transform? landTrans;
    public Transform? garageTrans;

    /// <summary>The run's car list; the run state machine's when unset.</summary>
    public CarData[]? cars;

    private int _carID;

    // The owned car the garage was opened on: the landing never shows off a car the player has not bought.
    private int openedOnCarID;

    public int CurrCarID
    {
        get => _carID;
        set
        {
            // Stored without a range check; an index outside the list makes SelectedCar null, and
            // ChangeSelectedCar then leaves the screen as it was.
            _carID = value;
            ChangeSelectedCar();
        }
    }

    /// <summary>
    /// Falls back to an empty array, so callers can read Length without a null check.
    /// </summary>
    public CarData[] PlayerCars => cars ?? GamePlay.Instance?.playerCars ?? Array.Empty<CarData>();

    public CarData? SelectedCar
    {
        get
        {
            var list = PlayerCars;
            return _carID >= 0 && _carID < list.Length ? list[_carID] : null;
        }
    }

    protected override void OnEnable() => ChangeSelectedCar();

    public void MoveLeftRightGarage(bool isNext)
    {
        MenuHooks.Click();
        var count = PlayerCars.Length;
        if (count == 0)
        {
            return;
        }
        // Wraps at both ends: with 5 cars, next from 4 gives 0 and previous from 0 gives (0 - 1 +
        // 5) % 5 = 4. Adding count keeps the remainder from going negative.
        _carID = isNext ? (_carID + 1) % count : (_carID - 1 + count) % count;
        ChangeSelectedCar();
    }

    public void ChangeSelectedCar()
    {
        if (SelectedCar is not { } car)
        {
            return;
        }
        if (carCustomize.IsAlive())
        {
            carCustomize.Refresh();
        }
        if (priceTxt.IsAlive())
        {
            priceTxt.Value = car.cost.ToString("n0", CultureInfo.InvariantCulture);
        }
        // Asked afresh on each call, so a purchase shows as soon as OnClickBuy calls this method
        // again.
        var owned = PlayerDataPersistant.Instance.GetPlayerData(car.carID).owned;
        if (carCustomize.IsAlive())
        {
            carCustomize.SetActive(owned);
        }
        if (purchaseUI.IsAlive())
        {
            purchaseUI.SetActive(!owned);
        }
    }

    private bool IsOwned(int carID) =>
        carID >= 0 && carID < PlayerCars.Length && PlayerDataPersistant.Instance.GetPlayerData(PlayerCars[carID].carID).owned;

    public void OnClickBuy()
    {
        MenuHooks.Click();
        if (SelectedCar is not { } car)
        {
            return;
        }
        MenuHooks.ConfirmPurchase(car._name.Length > 0 ? car._name : car.carID.GetName(), car.cost, () => BuyCar(car));
    }

    // The confirmed purchase: the car comes with the levels it is sold with.
    private void BuyCar(CarData car)
    {
        var record = PlayerDataPersistant.Instance;
        if (!record.CanAfford(car.cost))
        {
            MenuHooks.ShowNotEnoughCoins();
            return;
        }
        record.BuyItem(car.cost);
        record.UpdateValues(car.car?.CustomizationData ?? record.GetPlayerData(car.carID));
        ChangeSelectedCar();
    }

    public void OnClickNextScreen()
    {
        MenuHooks.Click();
        PlayerDataPersistant.Instance.SaveGameData();
        // Only a car that is a Component has a GameObject to hand over; otherwise GameCore keeps
        // its previous choice and the map still opens.
        if (SelectedCar is { } car && GameCore.Instance is { } core && car.car is Component template)
        {
            core.selectedCar = template.GameObject;
        }
        if (!morePanels.IsAlive())
        {
            return;
        }
        if (MenuHooks.Screens?.ArenaMode == true)
        {
            morePanels.MultiMap();
        }
        else
        {
            morePanels.SingleMap();
        }
    }

    public void OnClickBackBtn()
    {
        MenuHooks.Click();
        MenuHooks.Screens?.ShowPage(MenuHooks.FIRST_LAND);
    }

    public void SetActive(bool ui, bool state)
    {
        GameObject.SetActive(state);
        if (!state)
        {
            return;
        }
        if (ui)
        {
            openedOnCarID = IsOwned(_carID) ? _carID : openedOnCarID;
        }
        else if (!IsOwned(_carID))
        {
            _carID = openedOnCarID;
        }
        var previews = carCustomize.IsAlive() ? carCustomize.previewParent : null;
        if (previews.IsAlive())
        {
            previews.SetActive(true);
        }
        if (UICanvas.IsAlive())
        {
            UICanvas.SetActive(ui);
        }
        // Opening an already active page wakes nothing, so the shown car, rows and swatches are refreshed here.
        ChangeSelectedCar();
        StopAllCoroutines();
        if (garageCam.IsAlive())
        {
            if (!ui)
            {
                garageCam.Enabled = false;
            }
            StartCoroutine(ChangeTransform(garageCam.Transform, ui, GLIDE_TIME));
        }
    }

    /// <summary>Readies the previews for the multiplayer canvas, whose own camera films them.</summary>
    public void SetupObjectsForNewCamera()
    {
        GameObject.SetActive(true);
        if (garageCam.IsAlive())
        {
            // The garage's own camera control and canvas go off while the page and its previews
            // stay active.
            garageCam.Enabled = false;
        }
        if (UICanvas.IsAlive())
        {
            UICanvas.SetActive(false);
        }
        var previews = carCustomize.IsAlive() ? carCustomize.previewParent : null;
        if (previews.IsAlive())
        {
            previews.SetActive(true);
        }
    }

    /// <summary>Eases the camera toward the garage or landing pose a share of the remaining way each frame, then snaps.</summary>
    public IEnumerator ChangeTransform(Transform obj, bool enableCamOrbit, float delay)
    {
        // The flag picks the destination and, at the end, the orbit state: true means the garage
        // pose with orbiting on.
        var goal = enableCamOrbit ? garageTrans : landTrans;
        if (!goal.IsAlive())
        {
            yield break;
        }
        var elapsed = 0f;
        while (elapsed < delay)
        {
            et = elapsed / delay;
            // This share applies to the distance still left, not to the whole path. Halfway
            // through the time it is 0.5, so that frame covers half of what remains.
            var s = Mathf.Clamp01(Mathf.SmoothStep(0f, 1f, et));
            obj.LocalPosition = System.Numerics.Vector3.Lerp(obj.LocalPosition, goal.LocalPosition, s);
            obj.LocalRotation = System.Numerics.Quaternion.Slerp(obj.LocalRotation, goal.LocalRotation, s);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The loop ends before its share reaches 1, so the exact pose is set here. With a delay of
        // zero the loop is skipped and the camera jumps straight to the goal.
        obj.LocalPosition = goal.LocalPosition;
        obj.LocalRotation = goal.LocalRotation;
        if (garageCam.IsAlive())
        {
            garageCam.Enabled = enableCamOrbit;
        }
    }
}
