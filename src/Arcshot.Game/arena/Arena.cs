using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script.Utils;

namespace Script;

/// <summary>
/// The court of the game scene: the basket, the templates of the characters and the ball stand, and
/// the net cloth kept in touch with the balls in flight.
/// </summary>
public sealed class Arena : Behaviour
{
    /// <summary>The court's camera. The camera stands in the scenery, a template of its own, so when
    /// this is not set the arena takes the scene's camera controller at creation.</summary>
    public Script.Camera.CameraController? cameraController;
    public BasketballNetController? basketballNetController;
    public GameObject? playerPrefab;
    public GameObject? enemyPrefab;
    public List<Material> enemyMaterials = new();
    public GameObject? ballStandPrefab;
    public Cloth? netCloth;
    public List<ClothSphereColliderPair> clothSphereColliderPairs = new();

    public BasketballNetController? BasketballNetController => basketballNetController;
    public Script.Camera.CameraController? CameraController => cameraController;

    protected override void Awake()
    {
        cameraController ??= Engine.Current.FindObjectOfType<Script.Camera.CameraController>();
        // The floating score texts turn to whoever watches them: the court's camera.
        if (basketballNetController?.ScoreTextController is { } texts && texts.TargetPlayer is null && cameraController is not null)
            texts.TargetPlayer = cameraController.Transform;
    }

    /// <summary>
    /// Makes room for <paramref name="balls"/> more balls' pairs in the list and in the cloth, so that the
    /// launches that add them make no garbage (called as a stand is filled, in a frame that makes its balls).
    /// </summary>
    public void ReserveClothSphereColliderPairs(int balls)
    {
        int most = clothSphereColliderPairs.Count + Math.Max(0, balls);
        clothSphereColliderPairs.EnsureCapacity(most);
        netCloth?.ReserveSphereColliders(most);
    }

    /// <summary>Appends the pair, then gives the cloth the whole list as its array.</summary>
    public void AddClothSphereColliderPair(ClothSphereColliderPair pair)
    {
        clothSphereColliderPairs.Add(pair);
        netCloth?.SetSphereColliders(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clothSphereColliderPairs));
    }

    /// <summary>Removes the first equal pair from the list; the cloth keeps its array until the next add.</summary>
    public void RemoveClothSphereColliderPair(ClothSphereColliderPair pair)
    {
        int i = clothSphereColliderPairs.IndexOf(pair);
        if (i >= 0) clothSphereColliderPairs.RemoveAt(i);
    }

    /// <summary>Destroys the ball of every listed pair, then empties the list; the cloth's array stays.</summary>
    public void ClearClothSphereColliderPairs()
    {
        foreach (var pair in clothSphereColliderPairs)
            if (pair.first.Alive()) Destroy(pair.first.GameObject);
        clothSphereColliderPairs.Clear();
    }

    public BallStand CreateBallStand()
    {
        var template = ballStandPrefab!;
        return Instantiate(template, template.Transform.Position, template.Transform.Rotation).GetComponent<BallStand>()!;
    }

    /// <summary>Makes the player's character; its object carries the display name.</summary>
    public GameObject CreatePlayer(string playerName, int id) => CreateCharacter(playerPrefab!, playerName, id);

    /// <summary>Makes an opponent and gives its skin one of the opponent materials at random.</summary>
    public GameObject CreateEnemy(string playerName, int id)
    {
        var enemy = CreateCharacter(enemyPrefab!, playerName, id);
        var skin = enemy.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (skin is not null && enemyMaterials.Count > 0)
        {
            var material = enemyMaterials[Engine.Current.Random.Range(0, enemyMaterials.Count)];
            skin.SharedMaterial = material;
            // A kit is painted when first needed: start on it now, so the frame that first draws the
            // opponent does not paint it.
            if (material.Texture is { IsPainted: false } kit) _ = Task.Run(kit.PaintAhead);
        }
        return enemy;
    }

    static GameObject CreateCharacter(GameObject template, string playerName, int id)
    {
        var character = Instantiate(template);
        character.Name = playerName;
        foreach (var c in character.Components)
            if (c is ICharacterIdentity identity) identity.SetIdentity(playerName, id);
        return character;
    }

    /// <summary>Shows "+score" over the basket on text <paramref name="index"/>.</summary>
    public void ShowScore(int score, int index)
    {
        var texts = basketballNetController?.ScoreTextController;
        if (texts is null) return;
        texts.SetText(NumberTexts.Signed(score), index);
        texts.Show(index);
    }
}

/// <summary>A character component that takes the display name and player id the arena gives it.</summary>
public interface ICharacterIdentity
{
    void SetIdentity(string playerName, int id);
}
