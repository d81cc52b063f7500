// The walk sample's little story: one remark at the window.
-> DONE

== windowview ==
+ [又是大海。它总是回来，好像忘了什么东西。]
  -> DONE
