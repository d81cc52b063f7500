// The walk sample's little story: one remark at the window.
-> DONE

== windowview ==
+ [O mar outra vez. Volta sempre, como quem se esqueceu de algo.]
  -> DONE
