// 主线故事，中文。每个结点的名字与其他语言相同。

VAR totalMinutes = 0
VAR dirtyDishes = 3
// 每个结点之前，游戏告诉故事的事（回应玩家做过什么的台词会读这些）。
VAR wonBoard = false
VAR drewPortrait = false
VAR wroteLetter = false
VAR masteredTrumpet = false
VAR wateredPlant = false
// 上一天结束时的结局，供下一天的第一句话用；新的一天会清掉它。
VAR lastEnding = ""

-> DONE

== menu ==
暂停菜单。
+ [暂停了。大海根本没发现。]
  -> DONE

// ---- 厨房 ----

== oven ==
烤箱。
+ [{oven <= 1: 来点热乎的。午饭，或者第二顿午饭。|{totalMinutes >= 480: 那就做晚饭吧。他们饿了也能吃。|又来烤箱了。平底锅都认得我了。}}]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
水槽。
+ {dirtyDishes <= 0} [没什么可洗的了。要不把水槽洗一洗。]
  -> DONE
+ {dirtyDishes > 0} [{sink <= 1: 那些盘子在盯着我看。|{totalMinutes >= 480: 客人来前先洗碗。这堆碗见不得人。|又是一堆碗。它们会回来，跟潮水一样。}}]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
冰箱。
+ [{fridge <= 1: 里面好冷。牛奶后面还有一阵风。|{wonBoard: 风还在吹。现在我知道它通到哪儿了。|还是冷，还有风。该去牛奶后面看看了。}}]
  ~ totalMinutes += 15
  -> DONE

== kettle ==
水壶。
+ [茶喝完了。日子又难熬起来了。]
  -> DONE
* [泡杯茶，时间就好过些。]
  ~ totalMinutes += 20
  ~ dirtyDishes += 1
  -> DONE

== kitchenwindow ==
厨房的窗户。
+ [{totalMinutes >= 480: 天黑了。从这儿也许能看见船来。|从这儿望出去，船还是没来。}]
  -> DONE

== backdoor ==
后门。
+ [礁石，风，还有自以为住在这儿的海鸥。]
  -> DONE

== doortolivingroom ==
通往客厅的门。
+ [客厅。要等，就在这儿等最舒服。]
  -> DONE

// ---- 客厅 ----

== weights ==
哑铃。
+ [{weights <= 1: 我有胳膊？我有胳膊。|{weights <= 3: 再来。我的胳膊开始相信自己了。|现在端得动蛋糕了。计划就是这样。}}]
  ~ totalMinutes += 45
  -> DONE

== typewriter ==
打字机。
+ [信写好了。我读了两遍。结尾还是“回头见”。]
  -> DONE
* [给他们写封信。万一他们不来呢。]
  ~ totalMinutes += 60
  -> DONE

== telephone ==
电话。
+ [{telephone <= 1: 谁会给灯塔打电话呢。|{novel >= 1: 那本小说里数字真多。不多不少，九个。|还是没人打来。电话和我都很有耐心。}}]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
小号。
+ [{trumpet <= 1: 吵闹也算是一种陪伴。|{masteredTrumpet: 整首曲子我都会了。海鸥求我别吹了。|再来一遍，大声点。海鸥受得了。}}]
  ~ totalMinutes += 30
  -> DONE

== easel ==
画架。
+ [我的画像。状态好的时候，还挺像我。]
  -> DONE
* [给客人准备一幅画像。画我自己，好让他们认出我。]
  ~ totalMinutes += 60
  -> DONE

== sofa ==
沙发。
+ [{sofa <= 1: 坐下。等着。再坐一会儿。|{totalMinutes >= 480: 快八点了。我坐在能听见敲门的地方。|{wroteLetter: 坐着，等着，在心里把信再念一遍。|沙发都坐出我的形状了。它也在等。}}}]
  ~ totalMinutes += 90
  -> DONE

== painting ==
老守塔人的画像。
+ [还是那么耐心。或者还在睡。]
  -> DONE
* [老守塔人。很有耐心，或者睡着了。]
  -> DONE

== dust ==
光里的灰尘。
+ [这里的灰尘比我还老。]
  -> DONE

== doortokitchen ==
通往厨房的门。
+ [厨房。那边连时间都有股烤面包味。]
  -> DONE

== stairsup ==
上楼的楼梯。
+ [楼上有床，还有我想睡午觉的馊主意。]
  -> DONE

== doortohall ==
通往门厅的门。
+ [门厅。他们会从那里进来。]
  -> DONE

// ---- 门厅 ----

== boardtable ==
棋盘游戏。
+ [{boardtable <= 1: 一个人下的棋。一个人，正是我最喜欢的人数。|{wonBoard: 我赢了。老玛尔塔要求再来一局。|再来。老玛尔塔还欠我一条鱼。}}]
  ~ totalMinutes += 120
  -> DONE

== coatrack ==
衣帽架。
+ [还是没有外套。不过挂钩很干净。]
  -> DONE
* [他们的外套会挂这儿。挂钩我擦过了。]
  -> DONE

== frontdoor ==
前门。
+ {totalMinutes >= 720} [有人在敲门。真的有人在敲门。]
  -> DONE
+ {totalMinutes < 720} [他们八点到。等他们敲门我就开。]
  -> DONE

== longhall ==
长长的门厅。
+ [这门厅，里面比外面还长。]
  -> DONE

== towerdoor ==
塔楼的门。
+ [塔楼。两百级台阶，一盏很大很大的灯。]
  -> DONE

== oldstairs ==
旧楼梯。
+ [老守塔人的房间。我还是会敲门，虽然里面没有人。]
  -> DONE

// 卧室和衣帽间。
== bed ==
床。
+ [{bed <= 1: 睡个午觉。就一小会儿。|{totalMinutes >= 480: 睡一小会儿。有人敲门我就醒。|再睡一觉。梦越做越长了。}}]
  ~ totalMinutes += 180
  -> DONE

== novel ==
那本小小说。
+ [{novel <= 1: 那本小小说。页码大得有点奇怪。|{novel <= 3: 又是希德。他什么都要数。我懂。|每一页我都背得出，尤其是那些数字。}}]
  ~ totalMinutes += 30
  -> DONE

== dove ==
窗台上的鸽子。
+ [{dove <= 1: 鸽子想带点什么走。|{wroteLetter or drewPortrait: 鸽子终于有东西可带了。看起来挺神气。|还是没东西可带。鸽子很客气，没吭声。}}]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
卧室的窗户。
+ [眯起眼睛看，每一道浪都是一条船。]
  -> DONE

== mirror ==
衣帽间的镜子。
+ [{drewPortrait: 画像把我画得好看些。镜子比较老实。|书里的守塔人在镜子里看着我。照旧比我穿得体面。}]
  -> DONE

== somanyheads ==
一架子的头。
+ [十八个头，没有一个知道该说什么。]
  -> DONE

== stairsdown ==
下楼的楼梯。
+ [下去就是客厅。挂钟在那儿等着我。]
  -> DONE

== doortobathroom ==
浴室的门。
+ [浴室。里面的回声我说什么它都同意。]
  -> DONE

== wardrobe ==
衣柜。
+ [一个能走进去的衣柜。还挺深的。]
  -> DONE

== wardrobedoor ==
回卧室的路。
+ [回卧室去。床还在那儿。我看过了。]
  -> DONE

== hole ==
墙上的洞。
+ [洞的形状像个人。不是我。暂时还不是。]
  -> DONE

// 浴室。
== toilet ==
马桶。
+ [{toilet <= 1: 人有三急，躲不过的。|又来了。大概是茶喝多了。}]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
浴缸。
+ [{bathtub <= 1: 长长的澡，短短的下午。|{totalMinutes >= 480: 客人来之前洗个澡。一身肥皂味，不是灯塔味。|{wateredPlant: 今天我和那盆花都浇过水了。|再泡一次。我快变成泡泡了。}}}]
  ~ totalMinutes += 60
  -> DONE

== plant ==
窗台上的植物。
+ [{plant <= 1: 渴了。和昨天一样。|{wateredPlant: 浇过了。它假装没发现。|又渴了。植物可没什么耐心。}}]
  -> DONE

== echo ==
回声。
+ [你好？（你好？）]
  -> DONE

// ---- 礁石和塔底 ----

== bollard ==
系缆桩。
+ [{newday <= 1: 船上打的结，我不认识。|那个结我还是不认识。可它系得很牢。}]
  -> DONE

== seaview ==
大海。
+ [{totalMinutes >= 480: 傍晚的海。远处有人正朝这边划过来。|这么多水，总得有人喝吧。}]
  -> DONE

== logbook ==
守塔人的日志。
+ [{logbook <= 1: 日志。昨天：什么也没发生。两次。|{totalMinutes >= 480: 今天：什么也没发生。到了八点，就会有事了。|今天到目前为止：我写了日志。}}]
  ~ totalMinutes += 30
  -> DONE

== stairs ==
螺旋楼梯。
+ [两百级台阶。我数了前三级。]
  -> DONE

== jettydoor ==
通往码头的门。
+ [礁石。这扇门只朝外开，跟我一样。]
  -> DONE

== elevator ==
电梯。
+ [灯塔里有电梯。有人爬楼梯爬累了。]
  -> DONE

// ---- 出租的小屋，第一个早晨 ----

== suitcase ==
行李箱。
+ [{newday < 1: 星期二就收拾好了。它很轻。我也是。|还是很轻。我好像只把这一天装了进去。}]
  -> DONE

== firstmorning ==
第一个早晨。
+ [{lastEnding == "tele": 安静的早晨。电话那头，也有人在泡茶。|今天我要去灯塔上班了。}]
  -> DONE

== doorout ==
出去的门。
+ [出去吧。港口不会自己过来。]
  -> DONE

// ---- 楼梯平台和闹钟的早晨 ----

== newday ==
新的一天。
~ temp after = lastEnding
~ lastEnding = ""
~ totalMinutes = 0
~ dirtyDishes = 3
+ [{newday_line(after)}]
  -> DONE

// 一天的第一句话：前一天是怎么结束的；头一回的话，就是今天的打算。
== function newday_line(after) ==
{
- after == "main":
  ~ return "又是早上了。他们昨晚来过。今晚还会来。那就再做个蛋糕。"
- after == "tele":
  ~ return "早上了。希德说要从头再做一遍。那就再来。"
- after == "river":
  ~ return "早上了。河把我送到了对岸，日子又把我送了回来。"
- after == "bell":
  ~ return "早上了。耳朵还在嗡嗡响。他们八点到。"
- after == "smoke":
  ~ return "早上了。什么也没烧着。暂时。他们今晚八点到。"
- after == "collapse":
  ~ return "早上了。塔没倒。我也没倒。他们八点到。"
}
~ return "早上了。他们今晚八点到。"

== cake ==
蛋糕。
+ [{newday <= 1: 派对的蛋糕。我给他们留一块。|又是这块蛋糕。等了一天，还挺经放。}]
  -> DONE

== banner ==
横幅。
+ [一路顺风。没有落款，只有心意。]
  -> DONE

== alarmclock ==
闹钟。
+ [{newday <= 1: 响过了。它天天都响。|又响了。明天还会响。我们有默契。}]
  -> DONE

// ---- 港口街、码头和候船室 ----

== closedshop ==
关着的小店。
+ [关门了。连商店也在等着什么。]
  -> DONE

== terminaldoor ==
码头的门。
+ [渡轮码头。闻起来有绳子的味道。]
  -> DONE

== book ==
长椅上的书。
+ [{newday <= 1: 这本书讲一个跟我一样拼凑起来的人。|又是这本书。台词最好的是雾笛。}]
  -> DONE

== microscope ==
显微镜。
+ [{newday <= 1: 小东西们。也在等。|小东西们。比我忙多了。}]
  -> DONE

== timetable ==
时刻表。
+ [{newday <= 1: 船什么时候来，就什么时候来。|上面还是没写时间。这条船喜欢自由。}]
  -> DONE

// ---- 结局：讲出来的，不用选。标着 keeper 的是守塔人自己的话；其余是客人的、电话那头的声音，或者谁也不是。
// 结局的场景会一句接一句地显示。

== ending_main ==
~ lastEnding = "main"
你好？这里是灯塔吗？ # guests
当然是。不好意思，我们有点紧张。 # guests
请进，当心台阶。蛋糕也等了一整天。 # keeper
你的信我们都收到了，一封不落。还有那些旧信，是另一个人的笔迹。 # guests
那是老守塔人写的。从来没人回过。 # keeper
我们回了。只是花了四十年，还坐了一条很慢很慢的船。 # guests
{ drewPortrait:
  你和画像上一模一样。本人还更好看。 # guests
- else:
  原来你长这样。我们一路上都在争这个。 # guests
}
{ wroteLetter:
  今天我又给你们写了一封信。我可以念给你们听，你们也可以就这么待着。 # keeper
}
{ wonBoard:
  那一堆箱子是谁搬走的？ # guests
  主要是一条叫老玛尔塔的鱼。 # keeper
}
留下吧。夜还长，灯会干活的。 # keeper
-> DONE

== ending_tele ==
~ lastEnding = "tele"
喂，我是希德。对，就是那个希德。 # voice
你找到了这个号码，说明等得太久了。是会这样的。 # voice
真的会有人来灯塔吗？ # keeper
会的。我等的人最后也来了。那时我正忙着数船，差点没听见敲门。 # voice
点上灯，烧上水。明天，再从头做一遍。这份工作就是这样。 # voice
要是他们来了呢？ # keeper
那就有蛋糕吃了。去吧，你那边已经是早上了。 # voice
-> DONE

== ending_river ==
~ lastEnding = "river"
对岸。原来河流到这里来了。 # keeper
{ masteredTrumpet:
  我一路吹着小号过来的。吵闹也算是一种陪伴。 # keeper
}
老守塔人也是从这里走的。他的靴子还放在门边。 # keeper
今晚换别人去点灯了。总会有人去点的。 # keeper
-> DONE

== ending_bell ==
~ lastEnding = "bell"
铃声越过水面传开，港口里的每一条船都转过头来看。
好了。现在他们知道我在哪儿了。 # keeper
铃本来就是干这个的。
-> DONE

== ending_smoke ==
~ lastEnding = "smoke"
明天记一笔：午饭可不能撂下不管。 # keeper
烟散了。这里的日子总是这样，又从头开始。
那就再来一遍。路我认得。 # keeper
-> DONE

== ending_collapse ==
~ lastEnding = "collapse"
停了。 # keeper
塔还立着。当然还立着。比我更糟的事它都扛过来了。 # keeper
我去烧水。船可以等，这里什么都在等。 # keeper
-> DONE

// 结束画面：玩家是怎么过这一天的。
== ending_screen ==
{ wonBoard:
  棋局赢了。老玛尔塔逢人就讲。
}
{ wroteLetter:
  信写好了。会有人读上两遍。
}
{ drewPortrait:
  画像挂在门边，好让他们知道这是谁的家。
}
{ masteredTrumpet:
  小号的曲子一直传到了对岸。
}
{ wateredPlant:
  今天浇过花了。它慢慢地道了声谢。
}
{ not wonBoard and not wroteLetter and not drewPortrait and not masteredTrumpet:
  你大半天都在等。这份工作，大半就是等。
}
每天都有人把灯重新点亮。今天是你。
感谢你的游玩。
-> DONE
