using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// What a role does with what it looks at and what lies at its feet: picking items up or opening a box,
// curing a mate with the medicine in hand, helping a fallen mate up; and the animation steps that finish
// those acts and the use cycle.
public partial class Role
{
    /// <summary>Reach of the interaction ray from the eye, and from the camera for the local player.</summary>
    public const float EyeReach = 2.5f;
    public const float CameraReach = 4.5f;

    /// <summary>Layers the last interaction ray looked at.</summary>
    public int m_iInteractLayerMask;

    /// <summary>
    /// The interaction ray toward the look-at point (sensing only, or acting on button K): a mate to cure
    /// or help up, or an item to pick up. The local player's button K shows what pressing it would do.
    /// </summary>
    public virtual void InteractiveHandle(bool senseOnly)
    {
        bool local = IsLocalPlayer();
        if (m_bIsAi && senseOnly && GameManager.m_iTimeframeCount % 17 != 0) return;
        if (local) ItemHud.Of(Engine).Label(null, EGrade.None);

        bool fromCamera = local && !m_bIsClimb;
        var origin = fromCamera ? CameraView.PosCache : LocalPosCache + new Vector3(0f, m_fFocusOffset, 0f);
        float reach = fromCamera ? CameraReach : EyeReach;
        var direction = m_vLookAtPos - origin;
        if (direction.LengthSquared() < 1e-6f) return;
        // Seats and vehicles are looked for too: looking at a usable seat within reach gets in. A computer
        // role that only senses looks for nothing else.
        int mask = m_bIsAi && senseOnly
            ? StaticInfo.SeatVehicleLayerMask
            : StaticInfo.SeatVehicleLayerMask | StaticInfo.WholeBodyLayerMask | StaticInfo.ItemLayerMask;
        m_iInteractLayerMask = mask;
        if (!Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, reach, mask, TriggerRule.Collide)) return;
        var root = hit.Collider.Transform.Root.SceneObject;
        int bit = 1 << hit.Collider.SceneObject.Layer;
        if ((StaticInfo.SeatVehicleLayerMask & bit) != 0)
        {
            if (m_pDrivable == null && !m_bIsCrouch && m_pJClock.IsExpired() && m_bIsGrounded)
            {
                var drivable = root.GetComponent<IDrivable>() ?? hit.Collider.SceneObject.GetComponentInParent<IDrivable>();
                if (drivable != null && drivable.IsUsable()) drivable.DriverEnter(this);
            }
        }
        else if ((StaticInfo.WholeBodyLayerMask & bit) != 0)
        {
            var mate = root.GetComponent<Character>() ?? hit.Collider.SceneObject.GetComponentInParent<Character>();
            if (mate != null) MateInteractive(mate, senseOnly);
        }
        else if ((StaticInfo.ItemLayerMask & bit) != 0)
        {
            var item = root.GetComponent<Item>() ?? hit.Collider.SceneObject.GetComponentInParent<Item>();
            if (item != null) ItemInteractive(item, senseOnly);
        }
    }

    private void MateInteractive(Character mate, bool senseOnly)
    {
        if (ReferenceEquals(mate, this) || mate.IsDie() || mate.m_eTeam != m_eTeam) return;
        bool local = IsLocalPlayer();
        if (ActiveItem is Medicine)
        {
            if (!CharacterItemEffects.CanTreat(this, mate)) return;
            if (local) ItemHud.Of(Engine).Label(TextFormatter.Format(LanguageManager.CureFormat, NameOf(mate)), EGrade.White);
            if (!senseOnly && m_pLoseControlClock.IsExpired())
            {
                m_pDesireInteractiveCharacter = mate;
                OnTouchDownA();
            }
            return;
        }
        if (!mate.m_bIsFallen || mate.m_pInGetingupClock.IsRunning()) return;
        if (local) ItemHud.Of(Engine).Label(TextFormatter.Format(LanguageManager.HelpUpFormat, NameOf(mate)), EGrade.White);
        if (!senseOnly && m_pLoseControlClock.IsExpired()) StartHelpUp(mate);
    }

    private void StartHelpUp(Character mate)
    {
        mate.m_pInGetingupClock.Restart();
        m_pDesireInteractiveCharacter = mate;
        SynchronizeTriggerToOthers(ECharacterState.HelpGetUp, StaticInfo.BaseLayer);
    }

    private static string NameOf(Character c)
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.m_pMatchSettleDataDict.TryGetValue(c.m_iId, out var record)) return record.m_sName;
        return c.m_pInitialData?.m_sName ?? "";
    }

    /// <summary>An item ahead or at the feet: the local player opens a box or reads "Pick up {0}"; acting starts the pick-up.</summary>
    public virtual void ItemInteractive(Item item, bool senseOnly)
    {
        if (item.m_pOwner != null || !item.CanBePickedUp) return;
        if (ActiveItem is { } held && held.m_pCurrentData.m_fReloadTime > 0f) return;
        if (IsLocalPlayer())
        {
            if (item is TreasureBox box) ItemHud.Of(Engine).ShowTreasureBox(box);
            else ItemHud.Of(Engine).Label(TextFormatter.Format(LanguageManager.PickUpFormat, item.m_pInitialData?.m_sName ?? ""),
                item.m_pInitialData?.m_eGrade ?? EGrade.White);
        }
        if (senseOnly || m_pLoseControlClock.IsRunning()) return;
        m_pDesireInteractiveItem = item;
        SynchronizeTriggerToOthers(ECharacterState.PickUp, StaticInfo.RightArmLayer);
    }

    /// <summary>The nearest ownerless item within 1 m, unless the ray already found something for the local player.</summary>
    public virtual void NearestItemHandle(bool senseOnly)
    {
        var match = Match.Instance;
        if (match == null) return;
        if (IsLocalPlayer() && ItemHud.Of(Engine).LabelShown) return;
        var nearest = MatchBase.GetNearestQuietUnitCache(this, match.m_pAllNoOwnerItemList, ref m_pNearestItem);
        if (nearest == null) return;
        if (Vector3.DistanceSquared(nearest.LocalPosCache, LocalPosCache) < 1f) ItemInteractive(nearest, senseOnly);
    }

    /// <summary>The nearest fallen mate within 1 m that nobody is helping: labelled, and helped up when acting.</summary>
    public virtual void HelpGetUpHandle(bool senseOnly)
    {
        var match = Match.Instance;
        if (match == null) return;
        if (IsLocalPlayer() && ItemHud.Of(Engine).LabelShown) return;
        Character? best = null;
        float bestSqr = 1f;
        foreach (var c in match.RefreshUsableCharacterList(m_eTeam, true, this, false))
        {
            if (!c.m_bIsFallen || c.m_pInGetingupClock.IsRunning() || c.IsDie()) continue;
            float sqr = Vector3.DistanceSquared(c.LocalPosCache, LocalPosCache);
            if (sqr >= bestSqr) continue;
            best = c;
            bestSqr = sqr;
        }
        if (best == null) return;
        if (IsLocalPlayer()) ItemHud.Of(Engine).Label(TextFormatter.Format(LanguageManager.HelpUpFormat, NameOf(best)), EGrade.White);
        if (!senseOnly && m_pLoseControlClock.IsExpired()) StartHelpUp(best);
    }

    /// <summary>Button K: the ray, a fallen mate at the feet, an item at the feet, acting on the first found.</summary>
    public virtual void OnTouchDownK()
    {
        if (LoseInteractive()) return;
        InteractiveHandle(false);
        HelpGetUpHandle(false);
        NearestItemHandle(false);
    }

    /// <summary>The treasure box panel's take-all and the AI's pick-up task.</summary>
    public void OnTouchDownPickAllOrCell()
    {
        if (LoseInteractive()) return;
        InteractiveHandle(false);
        NearestItemHandle(false);
    }

    /// <summary>A tapped treasure box cell: that stack is taken at the pick-up event.</summary>
    public void OnTouchDownPickCell(StackItem cell)
    {
        if (LoseInteractive()) return;
        m_pClickCellStackItem = cell;
        OnTouchDownPickAllOrCell();
    }

    // ---- animation steps ----

    public override void BeforeReciveTrigger(ECharacterState desired, int extra)
    {
        switch (desired)
        {
            case ECharacterState.SkillA:
                m_eSkillGroup = ESkillGroup.None;
                m_pAcitveItem?.OnChargeStart();
                break;
            case ECharacterState.Switch:
                m_iDesireSlotIndex = extra;
                m_bStartFocusIK = false;
                if (ActiveItem is { } item) SetLoadSlot(LoadSlotOf(item.m_eRootItemType));
                if (m_bAim) SwitchCMV(false);
                break;
            case ECharacterState.SkillC:
                StartReload();
                break;
            case ECharacterState.PickUp:
                m_bStartFocusIK = false;
                m_pLoseControlClock.RestartWithLifetime(RoleLifeRules.PickUpLoseControlTime);
                StopForInteractive();
                break;
            case ECharacterState.HelpGetUp:
                // The helper's item goes away into its own slot and comes back to the same slot afterwards.
                if (ActiveItem?.m_pStackItem is { } stack)
                    SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, stack.m_iIndex);
                m_pLoseControlClock.RestartWithLifetime(RoleLifeRules.HelpUpLoseControlTime);
                StopForInteractive();
                break;
            case ECharacterState.Emotion:
                EmotionIndexAnimator = extra;
                StopForInteractive();
                break;
        }
    }

    /// <summary>Chooses the holster animation, when the controller has holster animations.</summary>
    private void SetLoadSlot(int value)
    {
        int id = AnimatorParameterHash.Of(StaticInfo.LoadSlot);
        if (m_pAnimator is CharacterAnimator a && !a.Animator.HasParameter(id)) return;
        m_pAnimator?.SetFloat(id, value);
    }

    /// <summary>Which holster animation plays when an item of a family is put away.</summary>
    public static int LoadSlotOf(ERootItemType root) => root switch
    {
        ERootItemType.Primary => 0,
        ERootItemType.Secondary or ERootItemType.Melee => 1,
        _ => 2,
    };

    public override void ReceiverAnimEvent(int eventId)
    {
        base.ReceiverAnimEvent(eventId);
        var item = ActiveItem;
        switch (eventId)
        {
            case StaticInfo.StartFocusIKEvent:
                if (item != null && item.m_eCurrentAimType != EAimType.None && m_pBeBlockClock.IsExpired()) m_bStartFocusIK = true;
                break;
            case StaticInfo.SkillStartAEvent:
                if (item == null) break;
                if (item.m_eCurrentAimType != EAimType.None && m_pBeBlockClock.IsExpired()) m_bStartFocusIK = true;
                if (!m_bPressA || item.m_bFullBodyAnimation)
                {
                    m_eChargeState = EChargeState.Damage;
                    item.OnDamage();
                }
                else
                {
                    PressAAnimator = 0;
                    m_eChargeState = EChargeState.Charging;
                }
                break;
            case StaticInfo.SkillEndAEvent:
                m_bStartFocusIK = false;
                m_eChargeState = EChargeState.End;
                m_pAttackEndClock.Restart();
                break;
            case StaticInfo.ReachEvent:
                SwitchItem();
                break;
            case StaticInfo.PickUpEvent:
                PickUpEventHandle();
                break;
            case StaticInfo.HelpGetUpStartEvent:
                if (m_pDesireInteractiveCharacter is Role mate)
                {
                    var record = SettleOf(this);
                    if (record != null) record.m_iHelpCount++;
                    mate.Fallen(false);
                    if (mate.IsLocalPlayer()) ItemHud.Of(Engine).RefreshAll();
                }
                m_pDesireInteractiveCharacter = null;
                break;
            case StaticInfo.HelpGetUpEndEvent:
                if (m_pPreAcitveItem is Item before && before.m_pStackItem is { } returning && before.m_pOwner == this)
                    SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, returning.m_iIndex);
                break;
            case StaticInfo.MedicineEvent:
                MedicineEventHandle();
                break;
            case StaticInfo.MagicStartEvent:
                SkillCasting.Cast(this);
                break;
            case StaticInfo.SkillResetAEvent:
                if (item != null && item.IsMeleeWeapon)
                {
                    if (m_fCameraSqrDistance < StaticInfo.MeleeAudioSqrDistance) item.PlayAudio(item.m_pSkillAAudioClipArray);
                    item.m_pPenetrateUnitHashSet.Clear();
                }
                break;
        }
    }

    /// <summary>
    /// The medicine moment: only with a medicine in hand, and only on a living target (a mate that fell
    /// or left since the choice is not treated and costs nothing); then one unit is used up.
    /// </summary>
    private void MedicineEventHandle()
    {
        var mate = m_pDesireInteractiveCharacter;
        if (ActiveItem is Medicine medicine)
        {
            bool self = mate == null;
            if (self || (!mate!.IsDie() && mate.m_eCollectState == ECollectState.Active))
            {
                medicine.OnMedicineEvent(self);
                medicine.CollectBeThrow(1);
            }
        }
        m_pDesireInteractiveCharacter = null;
        if (IsLocalPlayer()) ItemHud.Of(Engine).RefreshAll();
    }

    /// <summary>
    /// The pick-up moment: a world item goes into the backpack (a part that finds no room stays in the
    /// world), a tapped box cell or the whole box is taken; then the automatic equip step.
    /// </summary>
    private void PickUpEventHandle()
    {
        var desired = m_pDesireInteractiveItem;
        bool local = IsLocalPlayer();
        bool taken = false;
        if (desired is TreasureBox box)
        {
            var cell = m_pClickCellStackItem;
            if (cell != null) TreasureBoxSlots.TakeCell(this, m_pBackPackDataList, cell);
            else StackItem.TransferAll(this, box.m_pStackItemList, m_pBackPackDataList);
            taken = true;
            m_pClickCellStackItem = null;
            box.CheckCollect();
        }
        else if (desired != null && desired.m_pOwner == null && desired.m_bActiveGo && desired.CanBePickedUp)
        {
            taken = true;
            var data = desired.m_pInitialData;
            int units = desired.m_iWorldCount;
            var result = PickUpRules.PickUp(m_pBackPackDataList, desired.m_eItemType, ref units, data?.m_iEndure ?? 0, out var stack);
            desired.m_iWorldCount = units;
            switch (result)
            {
                case EPickUpResult.Merged:
                    desired.UseImmediateAndBePickUp(false);
                    desired.Collect();
                    break;
                case EPickUpResult.Linked:
                    desired.BePickUp(this, stack!, false);
                    if (!desired.m_bUseImmediate && m_pAcitveItem == null)
                    {
                        m_iDesireSlotIndex = stack!.m_iIndex;
                        SwitchItem();
                    }
                    break;
            }
            if (stack != null) StackItem.AutoEquip(this, m_pBackPackDataList, stack);
            if (local && PickUpRules.Message(result) is { } full) UIManager.Instance?.ShowPopMessage(full, 2f, false);
        }
        if (taken) PlayTally.Of(this).m_iItemsPickedUp++;
        if (local)
        {
            if (!taken) UIManager.Instance?.ShowPopMessage(LanguageManager.PickupFailedText, 2f, false);
            ItemHud.Of(Engine).RefreshAll();
        }
        m_bStartFocusIK = ActiveItem?.m_bFocusIK ?? false;
        m_pDesireInteractiveItem = null;
        m_eChargeState = EChargeState.End;
        m_pAttackEndClock.Restart();
        m_bPressA = false;
    }

    private static MatchSettleData? SettleOf(Character c) => MatchSettleData.Of(c);
}

