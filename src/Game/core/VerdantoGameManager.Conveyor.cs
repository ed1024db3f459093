/*
 * Runs the cutting stage's conveyor from a per-frame countdown. StartPickupState fills the spawn
 * list from the day's recipe, and StartCuttingState later sets the flags that let Update spawn and
 * speed up. Each spawn is either a random veggie with copies left or, when the spawn count reaches
 * the obstacle rate, an obstacle. Every veggie spawned also starts a check of whether the stage is
 * won or has run out of copies.
 */
using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The conveyor of the cutting stage: the spawn list, spawning, obstacles and speed steps.</summary>
public partial class VerdantoGameManager
{
    public const int CopiesPerVeggie = 6;
    /// <summary>
    /// Negative because it is added to the seconds between spawns: five speed steps bring spawns
    /// one second closer together.
    /// </summary>
    public const float SpawnRateStep = -0.2f;
    public const float FailureCheckDelay = 3f;

    /// <summary>The spawn-list index drawn last (tests and the bot read it).</summary>
    public int RandomVeggieIndex => randomVeggieIndex;
    public int ObstacleRate => obstacleRate;
    public int NumberOfSpawnedObjects => numberOfSpawnedObjects;

    /// <summary>
    /// Appends without clearing, so it must run once per scene; a recipe of three kinds gives 18
    /// copies.
    /// </summary>
    public void FillVeggiesList()
    {
        var recipe = OrderManager!.GeneratedRecipe;
        if (recipe is null) return;
        foreach (var kind in recipe.RecipeVeggies)
            SpawnList.Add(new VeggieToSpwan(Veggies[GetVeggieByName(kind)], CopiesPerVeggie));
    }

    /// <summary>
    /// Returns an index into Veggies, not SpawnList; a kind with no template gets 0, the same as
    /// the first template.
    /// </summary>
    public int GetVeggieByName(VeggieType veggieType)
    {
        for (int i = 0; i < Veggies.Count; i++)
            if (Veggies[i].VeggieType == veggieType) return i;
        return 0;
    }

    protected override void Update()
    {
        spawnTimer -= Time.deltaTime;
        if (spawnTimer <= 0)
        {
            spawnTimer = CurrentSpawnRate;
            SpanwVeggie();
        }
        if (StartSpeeding)
        {
            speedTimer -= Time.deltaTime;
            if (speedTimer <= 0)
            {
                speedTimer = SpeedRate;
                SetSpeed(CurrentSpeed + SpeedIcreaseValue);
                CurrentSpawnRate += SpawnRateStep;
            }
        }
    }

    void SpanwVeggie()
    {
        if (!SpawnVeggies) return;
        numberOfSpawnedObjects++;
        if (numberOfSpawnedObjects != obstacleRate)
        {
            if (ChechForSpawnVeggiesEnded()) return;
            // Redraws until an entry has copies left. The check above guarantees one exists;
            // without it this loop would never end.
            do randomVeggieIndex = GameRandom.Index(SpawnList.Count);
            while (SpawnList[randomVeggieIndex].Number <= 0);
            var template = SpawnList[randomVeggieIndex].Veggie.gameObject;
            SpawnCopy(template);
            // Must come before the check starts, so that the last copy's check finds the list used
            // up.
            DecrementSpawnedVeggieNumber(randomVeggieIndex);
            StartSequence(CheckForCuttingStageEnd());
        }
        else
        {
            if (Obstacles.Count > 0) SpawnCopy(Obstacles[GameRandom.Index(Obstacles.Count)]);
            numberOfSpawnedObjects = 0;
            // Both ends count: a 5 gives four veggies and then an obstacle, a 9 gives eight.
            obstacleRate = GameRandom.Range(5, 9);
        }
    }

    void SpawnCopy(GameObject template)
    {
        var copy = GameObject.Instantiate(template, template.transform.position, template.transform.rotation);
        if (SpawnedVeggiesParent is not null) copy.transform.SetParent(SpawnedVeggiesParent.transform, true);
    }

    /// <summary>
    /// The entry is a struct, so it is replaced whole; changing a copy read from the list would
    /// leave the count as it was.
    /// </summary>
    void DecrementSpawnedVeggieNumber(int index) =>
        SpawnList[index] = new VeggieToSpwan(SpawnList[index].Veggie, SpawnList[index].Number - 1);

    void SetSpeed(float speed)
    {
        CurrentSpeed = speed;
        var mover = SpawnedVeggiesParent?.GetComponent<MovingObject>();
        if (mover is not null) mover.Speed = CurrentSpeed;
    }

    bool ChechForSpawnVeggiesEnded()
    {
        foreach (var e in SpawnList) if (e.Number > 0) return false;
        return true;
    }

    public IEnumerator CheckForCuttingStageEnd()
    {
        if (CheckAllBarsCompleted())
        {
            UIManager!.DressingStateTransitionCanvas.SetActive(true);
            VfxManager?.ConfettiShowerRainbow?.Play();
            yield return null;
        }
        if (ChechForSpawnVeggiesEnded())
        {
            SpawnVeggies = false;
            // The last copy has only just spawned, so the player gets three more seconds to fill
            // the bars before they are checked again.
            yield return Wait.Seconds(FailureCheckDelay);
            if (!CheckAllBarsCompleted())
            {
                Log.Info("Failed !");
                UIManager!.FailedCanvas.SetActive(true);
                UIManager.PopupNoThanks(UIManager.ChoppingNoThanksButtons, 2);
            }
            yield return null;
        }
        else yield return null;
    }
}
