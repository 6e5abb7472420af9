/*
 * Carries the nine saved members between the persistence manager and the JSON text. For a save the
 * manager wraps its lists in a new instance, which SaveRecordJson.Write turns into text; for a
 * load SaveRecordJson.Read builds one and the manager takes its members over.
 */
namespace Kestrelmoor.Core.Persist;

/// <summary>The save record: the nine saved members of the persistence manager, in their saved order.</summary>
public sealed class PersistDataList
{
    /// <summary>
    /// The names of these fields are the JSON member names, taken through nameof. Renaming one
    /// changes the stored form: a save written under the old name would then read as if that member
    /// were missing.
    /// </summary>
    public List<CharacterPersist> m_pCharacterPersistList;
    public List<StackItem> m_pDepositoryPersistList;
    public Dictionary<EItemType, EItemType> m_pBlackSmithPersistDict;
    public List<ECharacterType> m_pHeroPersistList;
    public List<EItemType> m_pFormulaPersistList;
    public string? m_sSceneName;
    public List<EQuestType> m_pCompleteQuestPersistList;
    public List<EQuestType> m_pRunningQuestPersistList;
    public List<ESceneName> m_pTransmitScenePersistList;

    /// <summary>
    /// Keeps the references it is given and copies nothing, so a record made for saving shares its
    /// lists with the manager.
    /// </summary>
    public PersistDataList(List<CharacterPersist> pCharacterPersistList, List<StackItem> pDepositoryPersistList,
        Dictionary<EItemType, EItemType> pBlackSmithPersistDict, List<ECharacterType> pHeroPersistList,
        List<EItemType> pFormulaPersistList, string? sSceneName, List<EQuestType> pCompleteQuestPersistList,
        List<EQuestType> pRunningQuestPersistList, List<ESceneName> pTransmitScenePersistList)
    {
        m_pCharacterPersistList = pCharacterPersistList;
        m_pDepositoryPersistList = pDepositoryPersistList;
        m_pBlackSmithPersistDict = pBlackSmithPersistDict;
        m_pHeroPersistList = pHeroPersistList;
        m_pFormulaPersistList = pFormulaPersistList;
        m_sSceneName = sSceneName;
        m_pCompleteQuestPersistList = pCompleteQuestPersistList;
        m_pRunningQuestPersistList = pRunningQuestPersistList;
        m_pTransmitScenePersistList = pTransmitScenePersistList;
    }
}
