// A história do jogo de tabuleiro, em português. O tabuleiro lê os nomes dos três peixes, escreve em
// currentFish o peixe que mordeu e mostra a primeira escolha de cada nó; a isca que pega o peixe sobe
// fishAmount quando o tabuleiro toma essa escolha.

VAR fish0 = "Velha Marta"
VAR fish1 = "Sir Guelra"
VAR fish2 = "O Calado"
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
+ [Navegue, ou role o dado preto.] -> DONE

== bait_phase ==
+ [{biter()} mordeu! Escolha uma isca.] -> DONE

== gun ==
+ [{by_fish("Ela já viu coisa pior.", "Ele respeita isso.", "Barulho demais.")}]
  ~ catch_if(1)
  -> DONE

== god ==
+ [{by_fish("Ela reza com você. Pegou.", "Ele é ateu.", "O silêncio também é uma prece.")}]
  ~ catch_if(0)
  -> DONE

== drinks ==
+ [{by_fish("Ela está sóbria há 40 anos.", "Uma para a saideira.", "Ele não bebe. Só olha para você.")}]
  ~ catch_if(1)
  -> DONE

== coins ==
+ [{by_fish("Ela morde a moeda. Verdadeira.", "Os bolsos dele já estão cheios.", "Ele deixa a moeda afundar.")}]
  ~ catch_if(0)
  -> DONE

== brotherhood ==
+ [{by_fish("Ela tem irmãs, obrigada.", "Irmãos!", "Ele prefere ficar sozinho.")}]
  ~ catch_if(1)
  -> DONE

== stoicism ==
+ [{by_fish("Ela aprova a sua cara.", "Ele acha você frio.", "Ele já estava calmo.")}]
  ~ catch_if(0)
  -> DONE

== cold_baths ==
+ [{by_fish("Ela já passou frio demais nesta vida.", "Brr.", "Ele treme, fisgado.")}]
  ~ catch_if(2)
  -> DONE

== jokes ==
+ [{by_fish("Essa ela já ouviu.", "Ele não ri no trabalho.", "Ele ri, finalmente.")}]
  ~ catch_if(2)
  -> DONE

== video_games ==
+ [{by_fish("Ela não sabe o que é isso.", "Ele prefere brigar de verdade.", "Só mais uma fase.")}]
  ~ catch_if(2)
  -> DONE
