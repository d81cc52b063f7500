// 主线故事，中文。每个结点的名字与其他语言相同。

VAR totalMinutes = 0
VAR dirtyDishes = 3

-> DONE

== menu ==
暂停菜单。
+ [暂停了。大海根本没发现。]
  -> DONE

// ---- 厨房 ----

== oven ==
烤箱。
+ [来点热乎的。午饭吧，也许。或者第二顿午饭。]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
水槽。
+ {dirtyDishes <= 0} [没什么可洗的了。要不把水槽洗一洗。]
  -> DONE
+ {dirtyDishes > 0} [那些盘子在盯着我看。]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
冰箱。
+ [里面好冷。牛奶后面还有一阵风。]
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
+ [从这儿望出去，船还是没来。]
  -> DONE

== backdoor ==
后门。
+ [礁石、风，还有以为自己住在这里的海鸥。]
  -> DONE

== doortolivingroom ==
通往客厅的门。
+ [客厅。要等，就在这儿等最舒服。]
  -> DONE

// ---- 客厅 ----

== weights ==
哑铃。
+ [我有胳膊？我有胳膊。]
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
+ [谁会给灯塔打电话呢。]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
小号。
+ [吵闹也算是一种陪伴。]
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
+ [坐下。等着。再坐一会儿。]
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
+ [楼上有床，还有我那些想睡午觉的馊主意。]
  -> DONE

== doortohall ==
通往门厅的门。
+ [门厅。他们会从那里进来。]
  -> DONE

// ---- 门厅 ----

== boardtable ==
棋盘游戏。
+ [一个人下的棋。一个人，正是我最喜欢的人数。]
  ~ totalMinutes += 120
  -> DONE

== coatrack ==
衣帽架。
+ [还是没有外套。不过挂钩很干净。]
  -> DONE
* [他们的外套会挂在这里。我把挂钩擦过了。]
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
+ [塔楼。两百级台阶，还有一盏很大很大的灯。]
  -> DONE

== oldstairs ==
旧楼梯。
+ [老守塔人的房间。我还是会敲门，虽然里面没有人。]
  -> DONE

// 卧室和衣帽间。
== bed ==
床。
+ [睡个午觉。就一小会儿。]
  ~ totalMinutes += 180
  -> DONE

== novel ==
那本小小说。
+ [那本小小说。页码大得有点奇怪。]
  ~ totalMinutes += 30
  -> DONE

== dove ==
窗台上的鸽子。
+ [鸽子想带点什么走。]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
卧室的窗户。
+ [眯起眼睛看，每一道浪都是一条船。]
  -> DONE

== mirror ==
衣帽间的镜子。
+ [书里的守塔人在镜子里看着我。照旧比我穿得体面。]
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
+ [人有三急，躲不过的。]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
浴缸。
+ [长长的澡，短短的下午。]
  ~ totalMinutes += 60
  -> DONE

== plant ==
窗台上的植物。
+ [渴了。和昨天一样。]
  -> DONE

== echo ==
回声。
+ [你好？（你好？）]
  -> DONE

// ---- 礁石和塔底 ----

== bollard ==
系缆桩。
+ [船上打的结，我不认识。]
  -> DONE

== seaview ==
大海。
+ [这么多水，总得有人喝吧。]
  -> DONE

== logbook ==
守塔人的日志。
+ [日志。昨天：什么也没发生。两次。]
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
+ [星期二就收拾好了。它很轻。我也是。]
  -> DONE

== firstmorning ==
第一个早晨。
+ [今天我要去灯塔上班了。]
  -> DONE

== doorout ==
出去的门。
+ [出去吧。港口不会自己过来。]
  -> DONE

// ---- 楼梯平台和闹钟的早晨 ----

== newday ==
新的一天。
~ totalMinutes = 0
~ dirtyDishes = 3
+ [早上了。他们今晚八点到。]
  -> DONE

== cake ==
蛋糕。
+ [派对的蛋糕。我给他们留一块。]
  -> DONE

== banner ==
横幅。
+ [一路顺风。没有落款，只有心意。]
  -> DONE

== alarmclock ==
闹钟。
+ [响过了。它天天都响。]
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
+ [这本书讲的是一个跟我一样拼凑起来的人。]
  -> DONE

== microscope ==
显微镜。
+ [小东西们。也在等。]
  -> DONE

== timetable ==
时刻表。
+ [船什么时候来，就什么时候来。]
  -> DONE
