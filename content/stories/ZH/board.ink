// 棋盘游戏自己的故事，中文。棋盘读出三条鱼的名字，把咬钩的鱼写进 currentFish，
// 并把每个节点的第一个选项作为提示；钓到鱼的鱼饵在棋盘选择它时让 fishAmount 加一。

VAR fish0 = "老玛尔塔"
VAR fish1 = "鳃爵士"
VAR fish2 = "沉默者"
VAR currentFish = 0
VAR fishAmount = 0

-> DONE

// The name of the fish that bit.
== function biter() ==
~ return by_fish(fish0, fish1, fish2)

// One of three texts, by the fish that bit.
== function by_fish(a, b, c) ==
{ currentFish:
- 1:
  ~ return b
- 2:
  ~ return c
}
~ return a

// A bait that suits the fish that bit catches it.
== function catch_if(fish) ==
{ currentFish == fish:
  ~ fishAmount++
}

== sail_phase ==
+ [航行，或者掷黑骰子。] -> DONE

== bait_phase ==
+ [{biter()}咬钩了！选一个鱼饵。] -> DONE

== gun ==
+ [{by_fish("她见过更糟的。", "他尊重这个。", "太吵了。")}]
  ~ catch_if(1)
  -> DONE

== god ==
+ [{by_fish("她和你一起祈祷。钓到了。", "他是无神论者。", "沉默也是一种祈祷。")}]
  ~ catch_if(0)
  -> DONE

== drinks ==
+ [{by_fish("她已经戒酒四十年了。", "再来一杯上路。", "它不喝酒，只是看着你。")}]
  ~ catch_if(1)
  -> DONE

== coins ==
+ [{by_fish("她咬了咬硬币。是真的。", "他的口袋早就满了。", "它任硬币沉下去。")}]
  ~ catch_if(0)
  -> DONE

== brotherhood ==
+ [{by_fish("她有姐妹，谢谢。", "兄弟！", "它宁愿独处。")}]
  ~ catch_if(1)
  -> DONE

== stoicism ==
+ [{by_fish("她认可你的表情。", "他觉得你太冷淡。", "它本来就很平静。")}]
  ~ catch_if(0)
  -> DONE

== cold_baths ==
+ [{by_fish("她这辈子已经冷够了。", "好冷。", "它打着哆嗦，上钩了。")}]
  ~ catch_if(2)
  -> DONE

== jokes ==
+ [{by_fish("这个笑话她听过。", "他上班时不笑。", "它终于笑了。")}]
  ~ catch_if(2)
  -> DONE

== video_games ==
+ [{by_fish("她不知道那是什么。", "他宁愿真打一架。", "再玩一关。")}]
  ~ catch_if(2)
  -> DONE
