using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>A gift box standing on a place (tag "Box"). Tapped, or after an automatic delay, it opens into a
/// car of <see cref="carIndex"/>; it opens once however many times it is asked.</summary>
public sealed partial class GiftBox : Behaviour
{
    public int carIndex;
    public ParkingPlace parkPlace = null!;
    public bool opened;
    public int modelBox;
    public Image spriteBox = null!;
    public Animator animtor = null!;
    public AudioSource openGiftCar = null!;
    public Controller controller = null!;

    public void SetUpBox(int index, ParkingPlace place, int look)
    {
        carIndex = index;
        parkPlace = place;
        modelBox = look;
        spriteBox.Sprite = Content.CarSprites.Box(look);
    }

    /// <summary>Opens the box by itself <paramref name="delay"/> seconds from now. The wait belongs to the lot,
    /// not to the box, so hiding the places (the boost panel does) does not lose it.</summary>
    public void StartAutoOpen(float delay) => Lot.Later(delay, OpenIfStillThere);

    /// <summary>The tap: the box opens and, half a second later, its car stands on the place.</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }
        opened = true;
        animtor.Play("OpenBox");
        openGiftCar.Play();
        Lot.Later(0.41666666, () => parkPlace.animLight.Play("Merge"));
        Lot.Later(0.5, () =>
        {
            if (GameObject.IsDestroyed)
            {
                return;
            }
            controller.SpawnACar(carIndex, parkPlace, false);
            GameObject.Destroy();
        });
        controller.guideManager?.OpenGiftBox();
    }

    private ParkingManager Lot => controller.parkingManager;

    private void OpenIfStillThere()
    {
        if (!GameObject.IsDestroyed)
        {
            Open();
        }
    }
}
