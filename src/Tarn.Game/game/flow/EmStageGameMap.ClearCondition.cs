namespace Tarn;

public partial class EmStageGameMap
{
    /// <summary>What the level asks for, and how much of it is done; a task flag is cleared once its task is done.</summary>
    public class NGameLevelClearCondition
    {
        public bool PutOffAllFires = true;
        public bool SaveDinos = true;
        public bool Spark = true;

        /// <summary>The player must stand in the shelter area to finish; never cleared.</summary>
        public bool Exit = true;

        public int PutOffFiresCount;
        public int _totalFiresCount;
        public int SaveDinosCount;
        public int _totalDinosCount;
        public int PutOffSparksCount;
        public int _totalSparksCount;

        /// <summary>The last check's result per task, indexed by <see cref="eClearConditions"/>.</summary>
        public bool[] IsClear = [true, true, true];

        public void Init(EmMapObject[] mapObjects, EmAvatarAIController[] aiAvatars)
        {
            PutOffFiresCount = 0;
            SaveDinosCount = 0;
            PutOffSparksCount = 0;
            _totalDinosCount = aiAvatars.Length;
            foreach (var o in mapObjects)
            {
                if (o.MapObjectType == eMapObjectType.Fire) _totalFiresCount++;
                else if (o.MapObjectType == eMapObjectType.Spark) _totalSparksCount++;
            }
        }
    }
}
