// The walk sample's little story: one remark at the window.
-> DONE

== windowview ==
+ [The sea again. It keeps coming back, like it forgot something.]
  -> DONE
