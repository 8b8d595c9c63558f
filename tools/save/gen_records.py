# Writes the save records and their JSON writer/reader code into src/Precinct.Game/core/save.
# Edit the record list below and run: python3 tools/save/gen_records.py
# With --out DIR it writes into DIR instead (CI compares that with the committed files).
import argparse, os
R = [
 ('SaveGameData', 'The whole saved state of a player: one record per controller.', [
  ('gameController','GameControllerSaveData'),('areasController','AreasControllerSaveData'),('walletController','WalletControllerSaveData'),
  ('inventoryController','InventoryControllerSaveData'),('staffController','StaffControllerSaveData'),('settingsController','SettingsControllerSaveData'),
  ('progressController','ProgressControllerSaveData'),('missionController','MissionControllerSaveData'),('idleMissionController','IdleMissionControllerSaveData'),
  ('dailyMissionController','DailyMissionControllerSaveData'),('tutorialController','TutorialControllerSaveData'),('pedestrianController','PedestrianControllerSaveData'),
  ('fortuneWheelController','FortuneWheelControllerSaveData'),('promotionsController','PromotionsControllerSaveData'),('liveEventsController','LiveEventsControllerSaveData'),
  ('adController','AdControllerSaveData'),('iapController','IAPControllerSaveData'),('statisticsController','StatisticsControllerSaveData')]),
 ('GameControllerSaveData','The game controller\'s own record: account links, the time of the save and the latest time the clock showed (Unix seconds; 0 in a save from before it was kept).',[('lastSaveDate','string'),('gameStateVersion','int'),('facebookLinked','bool'),('gameCenterLinked','bool'),('googlePlayGamesLinked','bool'),('latestTimeSeen','long')]),
 ('AreasControllerSaveData','The station areas; the game has one.',[('areas','list:AreaSaveData')]),
 ('AreaSaveData','One area of the station and its rooms.',[('sideViewRoomsControllerSaveData','RoomsControllerSaveData')]),
 ('RoomsControllerSaveData','Every room kind, built or not, in the rooms list\'s order.',[('rooms','list:RoomSaveData')]),
 ('RoomSaveData','One room kind\'s state.',[('id','int'),('level','int'),('state','int'),('stateStartTime','long'),('gridCoordX','int'),('gridCoordY','int'),('staff','list:int'),('unlocked','bool'),('maxLevelUnlocked','int'),('regenStartTime','long')]),
 ('WalletControllerSaveData','The balances.',[('currencies','list:CurrencySaveData')]),
 ('CurrencySaveData','One currency\'s balance and regeneration clock.',[('id','int'),('balance','int'),('maxBalance','int'),('regenStartTime','long')]),
 ('InventoryControllerSaveData','The item counts.',[('items','list:ItemSaveData')]),
 ('ItemSaveData','One item kind\'s count.',[('id','int'),('amount','int')]),
 ('StaffControllerSaveData','Every roster member, hired or not.',[('staffs','list:StaffSaveData')]),
 ('StaffSaveData','One officer\'s state.',[('id','int'),('level','int'),('unlocked','bool'),('trainStartTime','long'),('recoverStartTime','long'),('skills','list:SkillSaveData')]),
 ('SkillSaveData','One skill level of an officer.',[('id','int'),('level','int')]),
 ('SettingsControllerSaveData','The player\'s three switches.',[('sfxEnabled','bool'),('musicEnabled','bool'),('notEnabled','bool')]),
 ('ProgressControllerSaveData','Level and total experience.',[('level','int'),('experience','int')]),
 ('MissionControllerSaveData','The map missions on the map.',[('missions','list:MissionSaveData')]),
 ('MissionSaveData','One map mission.',[('type','int'),('strength','int'),('duration','int'),('locationId','int'),('state','int'),('stateStartTime','long'),('stateDuration','long'),('successChance','float'),('staffIds','list:int'),('itemId','int')]),
 ('IdleMissionControllerSaveData','The day\'s cold cases.',[('currentDay','string'),('missions','list:IdleMissionSaveData')]),
 ('IdleMissionSaveData','One cold case.',[('id','int'),('state','int'),('stateStartTime','long'),('stateDuration','long'),('rewards','list:IdleMissionRewardSaveData')]),
 ('IdleMissionRewardSaveData','One reward of a cold case.',[('type','int'),('id','int'),('amount','int')]),
 ('DailyMissionControllerSaveData','The day\'s goals.',[('currentDay','string'),('missions','list:DailyMissionSaveData')]),
 ('DailyMissionSaveData','One daily goal.',[('type','int'),('targetType','int'),('amountRequired','int'),('amount','int'),('state','int'),('stateStartTime','long'),('stateDuration','long'),('rewards','list:DailyMissionRewardSaveData')]),
 ('DailyMissionRewardSaveData','One reward of a daily goal.',[('type','int'),('id','int'),('amount','int')]),
 ('TutorialControllerSaveData','How far the tutorial got.',[('currentId','int'),('dialogs','list:TutorialDialogSaveData')]),
 ('TutorialDialogSaveData','One tutorial dialog\'s state.',[('id','int'),('state','int')]),
 ('PedestrianControllerSaveData','When the special guest last came by.',[('lastSpecialGuestAppearTime','long')]),
 ('FortuneWheelControllerSaveData','The fortune wheel\'s timers.',[('lastDefaultSpinUsedTime','long'),('lastVideoSpinUsedTime','long'),('didWatchVideoForSpin','bool')]),
 ('PromotionsControllerSaveData','The running offers.',[('levelUpPromotionExpireTime','long'),('levelUpPromotionLevel','int'),('fastForwardExpireTime','long')]),
 ('LiveEventsControllerSaveData','Written for the live events; nothing reads it back.',[('id','int'),('progress','int')]),
 ('AdControllerSaveData','When the shops last showed a video.',[('lastShopRewardedVideoAdShown','long'),('lastEnergyShopRewardedVideoAdShown','long')]),
 ('StatisticsControllerSaveData','The station\'s statistics: the last 90 local days with something to count, oldest first, the totals since the first day, and the map mission streaks (the one running and the best).',[('days','list:StatisticsDaySaveData'),('totals','StatisticsDaySaveData'),('missionStreak','int'),('bestMissionStreak','int')]),
 ('StatisticsDaySaveData','One local day\'s figures (the date as yyyyMMdd; 0 for the totals); map missions won and lost are counted by kind.',[('date','int'),('level','int'),('coinsEarned','long'),('coinsSpent','long'),('missionsWon','list:int'),('missionsLost','list:int'),('officersHired','int'),('trainingsDone','int'),('roomsBuilt','int')]),
 ('IAPControllerSaveData','The store purchases already granted: their transaction ids, the latest last (at most 200), so a purchase the store delivers again is not granted twice.',[('processedTransactionIds','list:string')]),
]
names = {r[0] for r in R}
def cs_type(t):
    if t.startswith('list:'):
        inner=t[5:]; return f'List<{inner}>?'
    if t in names: return t+'?'
    return {'int':'int','long':'long','float':'float','bool':'bool','string':'string?'}[t]
args = argparse.ArgumentParser(description='Writes the save records and their JSON writer and reader.')
args.add_argument('--out', help='folder to write into (default: src/Precinct.Game/core/save)')
out = args.parse_args().out or os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Precinct.Game', 'core', 'save'))
os.makedirs(out, exist_ok=True)
# The writer and reader are nothing but the record list spelt out; marked generated so nobody edits
# them by hand. Generated code starts with nullable annotations off, hence the #nullable line.
HEADER = ['// <auto-generated>', '//     Written by tools/save/gen_records.py from its record list: do not edit by hand.', '//     Change the script and run: python3 tools/save/gen_records.py', '// </auto-generated>', '#nullable enable', '']
for name,doc,fields in R:
    lines=['namespace Precinct.Game.Core.Save;','',f'/// <summary>{doc}</summary>',f'public sealed class {name}','{']
    for f,t in fields:
        lines.append(f'    public {cs_type(t)} {f};')
        lines.append('')
    lines.pop()
    lines.append('}')
    open(f'{out}/{name}.cs','w').write('\n'.join(lines)+'\n')
# writer
# The text is spelt out byte by byte into a buffer kept between saves: each property name, with the
# comma or brace before it, is one constant, so nothing is looked up, escaped or counted as the
# record is written. Every method is compiled fully optimised at its first call: the main thread
# waits for a save, and the first saves of a run would otherwise take the slow path.
import re
def lit(text): return '"' + text.replace('\\', '\\\\').replace('"', '\\"') + '"u8'
w=HEADER+['using System.Runtime.CompilerServices;','','namespace Precinct.Game.Core.Save;','','/// <summary>Writes save records as compact JSON, members in declaration order, every field always present.</summary>','internal static partial class SaveJsonWriter','{']
lists=[]
for name,doc,fields in R:
    for f,t in fields:
        # A name needs no escaping in JSON, so its constant is the exact text a JSON writer would put.
        assert re.fullmatch(r'[A-Za-z_][A-Za-z0-9_]*', f), f
        if t.startswith('list:') and t not in ('list:int', 'list:string') and t[5:] not in lists: lists.append(t[5:])
for name,doc,fields in R:
    w.append('    [MethodImpl(MethodImplOptions.AggressiveOptimization)]')
    w.append(f'    private static void Write(SaveJsonBuffer o, {name}? r)')
    w.append('    {')
    w.append('        if (r is null)\n        {\n            o.Null();\n            return;\n        }\n')
    if not fields: w.append('        o.Raw("{}"u8);')
    for i,(f,t) in enumerate(fields):
        w.append(f'        o.Raw({lit(("{" if i == 0 else ",") + chr(34) + f + chr(34) + ":")});')
        if t=='int': w.append(f'        o.Int(r.{f});')
        elif t=='long': w.append(f'        o.Long(r.{f});')
        elif t=='bool': w.append(f'        o.Bool(r.{f});')
        elif t=='float': w.append(f'        o.Float(r.{f});')
        elif t=='string': w.append(f'        o.String(r.{f});')
        elif t=='list:int': w.append(f'        o.Ints(r.{f});')
        elif t=='list:string': w.append(f'        o.Strings(r.{f});')
        else: w.append(f'        Write(o, r.{f});')
    if fields: w.append("        o.Byte((byte)'}');")
    w.append('    }')
    w.append('')
for inner in lists:
    w.append('    [MethodImpl(MethodImplOptions.AggressiveOptimization)]')
    w.append(f'    private static void Write(SaveJsonBuffer o, List<{inner}>? list)')
    w.append('    {')
    w.append('        if (list is null)\n        {\n            o.Null();\n            return;\n        }\n')
    w.append("        o.Byte((byte)'[');")
    w.append('        for (int i = 0; i < list.Count; i++)\n        {\n            if (i > 0)\n            {\n                o.Byte((byte)\',\');\n            }\n\n            Write(o, list[i]);\n        }\n')
    w.append("        o.Byte((byte)']');")
    w.append('    }')
    w.append('')
w.pop(); w.append('}')
open(f'{out}/SaveJsonWriter.Records.cs','w').write('\n'.join(w)+'\n')
# reader
rd=HEADER+['using System.Text.Json;','','namespace Precinct.Game.Core.Save;','','/// <summary>Reads save records; a value of the wrong kind is a damaged save, not a guess.</summary>','internal static partial class SaveJsonReader','{']
for name,doc,fields in R:
    rd.append(f'    private static {name}? Read{name}(JsonElement e, string path)')
    rd.append('    {')
    rd.append('        if (e.ValueKind == JsonValueKind.Null)\n        {\n            return null;\n        }\n')
    rd.append(f'        RequireObject(e, path);')
    rd.append(f'        var r = new {name}();')
    rd.append('        foreach (var p in e.EnumerateObject())')
    rd.append('        {')
    rd.append('            switch (p.Name)')
    rd.append('            {')
    for f,t in fields:
        rd.append(f'                case "{f}":')
        if t=='int': rd.append(f'                    r.{f} = ReadInt(p.Value, path + ".{f}");')
        elif t=='long': rd.append(f'                    r.{f} = ReadLong(p.Value, path + ".{f}");')
        elif t=='float': rd.append(f'                    r.{f} = ReadFloat(p.Value, path + ".{f}");')
        elif t=='bool': rd.append(f'                    r.{f} = ReadBool(p.Value, path + ".{f}");')
        elif t=='string': rd.append(f'                    r.{f} = ReadString(p.Value, path + ".{f}");')
        elif t=='list:int': rd.append(f'                    r.{f} = ReadInts(p.Value, path + ".{f}");')
        elif t=='list:string': rd.append(f'                    r.{f} = ReadList(p.Value, path + ".{f}", ReadString);')
        elif t.startswith('list:'):
            inner=t[5:]
            rd.append(f'                    r.{f} = ReadList(p.Value, path + ".{f}", Read{inner});')
        else: rd.append(f'                    r.{f} = Read{t}(p.Value, path + ".{f}");')
        rd.append('                    break;')
    rd.append('            }')
    rd.append('        }')
    rd.append('')
    rd.append('        return r;')
    rd.append('    }')
    rd.append('')
rd.pop(); rd.append('}')
open(f'{out}/SaveJsonReader.Records.cs','w').write('\n'.join(rd)+'\n')
