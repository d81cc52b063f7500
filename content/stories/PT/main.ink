// A história principal, em português. Os nós têm os mesmos nomes em todas as línguas.

VAR totalMinutes = 0
VAR dirtyDishes = 3
// O que o jogo conta à história antes de cada nó (as falas que respondem ao que foi feito leem isto).
VAR wonBoard = false
VAR drewPortrait = false
VAR wroteLetter = false
VAR masteredTrumpet = false
VAR wateredPlant = false
// O final em que o último dia terminou, para as primeiras palavras do dia seguinte; o dia novo apaga.
VAR lastEnding = ""

-> DONE

== menu ==
O menu de pausa.
+ [Pausa. O mar nem percebeu.]
  -> DONE

// ---- Cozinha ----

== oven ==
O forno.
+ [{oven <= 1: Algo quentinho. Um almoço, talvez. Ou um segundo almoço.|{totalMinutes >= 480: Jantar, então. Para eles também, se chegarem com fome.|O forno de novo. A frigideira já me conhece.}}]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
A pia.
+ {dirtyDishes <= 0} [Não sobrou nada para lavar. Eu podia lavar a pia.]
  -> DONE
+ {dirtyDishes > 0} [{sink <= 1: A louça está olhando para mim.|{totalMinutes >= 480: A louça, antes das visitas. Ninguém merece conhecer a louça.|Mais louça. Ela volta, feito a maré.}}]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
A geladeira.
+ [{fridge <= 1: Está frio aí dentro. E vem um vento de trás do leite.|{wonBoard: O vento continua lá. Agora eu sei para onde ele vai.|Ainda frio. Ainda o vento. Alguém devia olhar atrás do leite.}}]
  ~ totalMinutes += 15
  -> DONE

== kettle ==
A chaleira.
+ [O chá acabou. Os minutos voltaram a ser duros.]
  -> DONE
* [Um chá deixa os minutos mais macios.]
  ~ totalMinutes += 20
  ~ dirtyDishes += 1
  -> DONE

== kitchenwindow ==
A janela da cozinha.
+ [{totalMinutes >= 480: Daqui dá para ver o barco chegando. Talvez. Está escuro.|Daqui dá para ver o barco não chegando.}]
  -> DONE

== backdoor ==
A porta dos fundos.
+ [A rocha, o vento e as gaivotas que acham que moram aqui.]
  -> DONE

== doortolivingroom ==
A porta da sala.
+ [A sala. A parte confortável da espera.]
  -> DONE

// ---- Sala ----

== weights ==
Os halteres.
+ [{weights <= 1: Eu tenho braços? Eu tenho braços.|{weights <= 3: De novo. Meus braços estão começando a acreditar em si mesmos.|Forte o bastante para carregar um bolo. Esse era o plano.}}]
  ~ totalMinutes += 45
  -> DONE

== typewriter ==
A máquina de escrever.
+ [A carta está escrita. Li duas vezes. Ainda termina com "até breve".]
  -> DONE
* [Uma carta para eles. Caso não venham.]
  ~ totalMinutes += 60
  -> DONE

== telephone ==
O telefone.
+ [{telephone <= 1: Ninguém liga para um farol.|{novel >= 1: O livrinho tinha muitos números. Nove, para ser exato.|Ninguém ainda. Eu e o telefone somos pacientes.}}]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
O trompete.
+ [{trumpet <= 1: Barulho também é uma espécie de companhia.|{masteredTrumpet: Agora eu sei a melodia inteira. As gaivotas pediram para eu parar.|Mais uma vez, mais alto. As gaivotas aguentam.}}]
  ~ totalMinutes += 30
  -> DONE

== easel ==
O cavalete.
+ [Meu retrato. Parece um pouco comigo, num dia bom.]
  -> DONE
* [Um retrato para as visitas. Meu, para me reconhecerem.]
  ~ totalMinutes += 60
  -> DONE

== sofa ==
O sofá.
+ [{sofa <= 1: Sentar. Esperar. Sentar mais um pouco.|{totalMinutes >= 480: Quase oito. Vou sentar onde dá para ouvir a porta.|{wroteLetter: Sentar. Esperar. Reler a carta de cabeça.|O sofá já tem a minha forma. Ele também estava esperando.}}}]
  ~ totalMinutes += 90
  -> DONE

== painting ==
O retrato do antigo faroleiro.
+ [Continua paciente. Ou continua dormindo.]
  -> DONE
* [O antigo faroleiro. Paciente, ou dormindo.]
  -> DONE

== dust ==
Poeira na luz.
+ [A poeira daqui é mais velha do que eu.]
  -> DONE

== doortokitchen ==
A porta da cozinha.
+ [A cozinha. Onde os minutos cheiram a torrada.]
  -> DONE

== stairsup ==
A escada para cima.
+ [Lá em cima: a cama, e as minhas más ideias sobre cochilos.]
  -> DONE

== doortohall ==
A porta do saguão.
+ [O saguão. É por ali que eles vão entrar.]
  -> DONE

// ---- Saguão ----

== boardtable ==
O jogo de tabuleiro.
+ [{boardtable <= 1: Um jogo de tabuleiro para um. Meu número favorito de jogadores.|{wonBoard: Eu ganhei. A Velha Marta quer revanche.|De novo. A Velha Marta me deve um peixe.}}]
  ~ totalMinutes += 120
  -> DONE

== coatrack ==
O cabideiro.
+ [Nenhum casaco ainda. Mas os ganchos estão muito limpos.]
  -> DONE
* [Os casacos deles vão ficar aqui. Tirei o pó dos ganchos.]
  -> DONE

== frontdoor ==
A porta da frente.
+ {totalMinutes >= 720} [Alguém está batendo. Alguém está mesmo batendo.]
  -> DONE
+ {totalMinutes < 720} [Eles chegam às oito. Abro quando baterem.]
  -> DONE

== longhall ==
O saguão comprido.
+ [Este saguão é mais comprido por dentro.]
  -> DONE

== towerdoor ==
A porta da torre.
+ [A torre. Duzentos degraus e uma lâmpada muito grande.]
  -> DONE

== oldstairs ==
A escada velha.
+ [Os quartos do antigo faroleiro. Eu bato, mesmo sem ninguém lá.]
  -> DONE

// O quarto e o quarto de vestir.
== bed ==
A cama.
+ [{bed <= 1: Uma soneca. Só uma pequenina.|{totalMinutes >= 480: Um cochilo curto. Eu acordo quando baterem.|Mais um cochilo. Os sonhos estão ficando mais longos.}}]
  ~ totalMinutes += 180
  -> DONE

== novel ==
O livrinho.
+ [{novel <= 1: O livrinho. Os números das páginas são estranhamente grandes.|{novel <= 3: O Sid de novo. Ele contava tudo. Eu entendo.|Já sei as páginas de cor. Os números, principalmente.}}]
  ~ totalMinutes += 30
  -> DONE

== dove ==
A pomba no parapeito.
+ [{dove <= 1: A pomba quer alguma coisa para levar.|{wroteLetter or drewPortrait: Agora a pomba tem o que levar. Ela parece orgulhosa.|Ainda nada para levar. A pomba é educada com isso.}}]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
A janela do quarto.
+ [Se eu apertar os olhos, cada onda vira um barco.]
  -> DONE

== mirror ==
O espelho do guarda-roupa.
+ [{drewPortrait: O meu retrato foi mais gentil. O espelho é mais sincero.|O faroleiro do livro olha para mim. Mais bem vestido, como sempre.}]
  -> DONE

== somanyheads ==
A prateleira de cabeças.
+ [Dezoito cabeças e nenhuma sabe o que dizer.]
  -> DONE

== stairsdown ==
A escada para baixo.
+ [Para a sala. O relógio está lá me esperando.]
  -> DONE

== doortobathroom ==
A porta do banheiro.
+ [O banheiro. O eco lá dentro concorda com tudo o que eu digo.]
  -> DONE

== wardrobe ==
O guarda-roupa.
+ [Um guarda-roupa onde se pode entrar. E vai longe.]
  -> DONE

== wardrobedoor ==
O caminho de volta ao quarto.
+ [De volta ao quarto. A cama continua lá. Fui conferir.]
  -> DONE

== hole ==
O buraco na parede.
+ [Um buraco com a forma de alguém. Não de mim. Ainda não.]
  -> DONE

// O banheiro.
== toilet ==
O vaso sanitário.
+ [{toilet <= 1: Quando a gente precisa ir, precisa ir.|De novo. Deve ser o chá.}]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
A banheira.
+ [{bathtub <= 1: Um banho longo faz uma tarde curta.|{totalMinutes >= 480: Um banho antes das visitas. Cheiro de sabonete, não de farol.|{wateredPlant: Eu e a planta, os dois molhados hoje.|Mais um banho. Já sou quase só espuma.}}}]
  ~ totalMinutes += 60
  -> DONE

== plant ==
A planta na janela.
+ [{plant <= 1: Com sede. Igual a ontem.|{wateredPlant: Regada. Está fingindo que não percebeu.|Com sede de novo. Planta não tem paciência.}}]
  -> DONE

== echo ==
O eco.
+ [Oi? (oi?)]
  -> DONE

// ---- O rochedo e o pé da torre ----

== bollard ==
O cabeço.
+ [{newday <= 1: O barco está amarrado com um nó que eu não conheço.|Continuo sem conhecer o nó. Ele continua segurando.}]
  -> DONE

== seaview ==
O mar.
+ [{totalMinutes >= 480: O mar ao anoitecer. Alguém lá longe está remando para cá.|Tanta água. Alguém devia beber isso.}]
  -> DONE

== logbook ==
O diário do faroleiro.
+ [{logbook <= 1: O diário. Ontem: nada aconteceu. Duas vezes.|{totalMinutes >= 480: Hoje: nada aconteceu. Às oito, alguma coisa vai acontecer.|Hoje, até agora: escrevi no diário.}}]
  ~ totalMinutes += 30
  -> DONE

== stairs ==
A escada em caracol.
+ [Duzentos degraus. Contei os três primeiros.]
  -> DONE

== jettydoor ==
A porta do cais.
+ [O rochedo. Ela só abre para fora, como eu.]
  -> DONE

== elevator ==
O elevador.
+ [Um elevador num farol. Alguém cansou de escada.]
  -> DONE

// ---- O quarto alugado, a primeira manhã ----

== suitcase ==
A mala.
+ [{newday < 1: Pronta desde terça. É muito leve. Eu também.|Continua leve. Parece que eu só levo o dia na mala.}]
  -> DONE

== firstmorning ==
A primeira manhã.
+ [{lastEnding == "tele": Uma manhã quieta. Do outro lado de um telefone, alguém também está fazendo chá.|Hoje começo no farol.}]
  -> DONE

== doorout ==
A porta de saída.
+ [Para a rua. O porto não vai vir até mim.]
  -> DONE

// ---- O patamar e a manhã do despertador ----

== newday ==
Um dia novo.
~ temp after = lastEnding
~ lastEnding = ""
~ totalMinutes = 0
~ dirtyDishes = 3
+ [{newday_line(after)}]
  -> DONE

// As primeiras palavras do dia: o que o dia anterior fechou, ou, da primeira vez, o plano.
== function newday_line(after) ==
{
- after == "main":
  ~ return "Bom dia de novo. Eles vieram ontem à noite. Vêm de novo hoje. Mais bolo, então."
- after == "tele":
  ~ return "Bom dia. O Sid disse para fazer tudo de novo. Então: de novo."
- after == "river":
  ~ return "Bom dia. O rio me levou para o outro lado, e o dia me trouxe de volta."
- after == "bell":
  ~ return "Bom dia. Meus ouvidos ainda estão zunindo. Eles chegam às oito."
- after == "smoke":
  ~ return "Bom dia. Nada pegando fogo. Ainda. Eles chegam esta noite às oito."
- after == "collapse":
  ~ return "Bom dia. A torre ficou de pé. Eu também. Eles chegam às oito."
}
~ return "Bom dia. Eles chegam esta noite às oito."

== cake ==
O bolo.
+ [{newday <= 1: Um bolo para a festa. Vou guardar uma fatia para eles.|O bolo de novo. Ele aguenta bem, para um bolo que espera o dia inteiro.}]
  -> DONE

== banner ==
A faixa.
+ [Boa viagem. De ninguém, com carinho.]
  -> DONE

== alarmclock ==
O despertador.
+ [{newday <= 1: Tocou. Toca sempre.|Tocou de novo. Amanhã toca outra vez. A gente se entende.}]
  -> DONE

// ---- A rua do porto, o cais e a sala de espera ----

== closedshop ==
A loja fechada.
+ [Fechada. Até a loja está esperando alguma coisa.]
  -> DONE

== terminaldoor ==
A porta do terminal.
+ [O terminal das balsas. Tem cheiro de corda.]
  -> DONE

== book ==
O livro no banco.
+ [{newday <= 1: Um livro sobre alguém feito como eu.|O livro de novo. A buzina tem as melhores falas.}]
  -> DONE

== microscope ==
O microscópio.
+ [{newday <= 1: Coisas pequeninas. Também esperando.|Coisas pequeninas. Muito mais ocupadas do que eu.}]
  -> DONE

== timetable ==
O horário.
+ [{newday <= 1: O barco vem quando vier.|Continua sem horário nenhum. O barco gosta da liberdade dele.}]
  -> DONE

// ---- Os finais: contados, não escolhidos. As falas marcadas keeper são do faroleiro; as outras são das visitas, da voz
// no telefone, ou de ninguém. A cena do final mostra uma de cada vez.

== ending_main ==
~ lastEnding = "main"
Oi? Aqui é o farol? # guests
Claro que é. Desculpe. A gente está nervoso. # guests
Entrem. Cuidado com o degrau. Tem bolo. Ele também esperou. # keeper
Recebemos suas cartas. Todas. E as antigas, com a outra letra. # guests
As do antigo faroleiro. Ninguém nunca respondeu àquelas. # keeper
A gente respondeu. Levou quarenta anos e um barco muito lento. # guests
{ drewPortrait:
  Você está igual ao seu retrato. Até melhor. # guests
- else:
  Então essa é a sua cara. A gente discutiu sobre isso a viagem inteira. # guests
}
{ wroteLetter:
  Hoje eu escrevi mais uma carta para vocês. Posso ler, ou vocês podem só ficar. # keeper
}
{ wonBoard:
  Quem tirou todas aquelas caixas? # guests
  Um peixe chamado Velha Marta, principalmente. # keeper
}
Fiquem. A noite é longa, e a luz faz o trabalho. # keeper
-> DONE

== ending_tele ==
~ lastEnding = "tele"
Alô. Aqui é o Sid. É, aquele Sid. # voice
Você achou o número, então a espera ficou longa. Fica mesmo. # voice
Alguém vem algum dia a um farol? # keeper
Vem. Os meus vieram, no fim. Eu estava ocupado contando barcos e quase não ouvi baterem. # voice
Acenda a lâmpada. Ponha a chaleira no fogo. Amanhã, faça tudo de novo. O trabalho é só isso. # voice
E se eles vierem? # keeper
Aí vai ter bolo. Vai lá. Aí onde você está já é de manhã. # voice
-> DONE

== ending_river ==
~ lastEnding = "river"
A outra margem. Então é para cá que o rio vai. # keeper
{ masteredTrumpet:
  Vim tocando até o outro lado. Barulho também é uma espécie de companhia. # keeper
}
O antigo faroleiro passou por aqui. As botas ainda estão do lado da porta. # keeper
Hoje quem acende a lâmpada é outra pessoa. Sempre tem alguém. # keeper
-> DONE

== ending_bell ==
~ lastEnding = "bell"
O sino se espalha por cima da água, e todos os barcos do porto se viram para olhar.
Pronto. Agora eles sabem onde eu estou. # keeper
Sino serve para isso.
-> DONE

== ending_smoke ==
~ lastEnding = "smoke"
Anotação para amanhã: almoço não é coisa que se deixa sozinha. # keeper
A fumaça se dissipa. O dia, como os dias daqui, começa de novo.
De novo, então. Eu sei o caminho. # keeper
-> DONE

== ending_collapse ==
~ lastEnding = "collapse"
Parou. # keeper
A torre continua de pé. Claro que continua. Já aguentou coisa pior do que eu. # keeper
Vou pôr a chaleira no fogo. O barco pode esperar. Tudo aqui espera. # keeper
-> DONE

// A tela final: o dia do jeito que o jogador passou.
== ending_screen ==
{ wonBoard:
  O jogo de tabuleiro foi vencido. A Velha Marta está contando para todo mundo.
}
{ wroteLetter:
  A carta foi escrita. Alguém vai ler duas vezes.
}
{ drewPortrait:
  O retrato está pendurado do lado da porta, para saberem de quem é a casa.
}
{ masteredTrumpet:
  A melodia do trompete chegou até a outra margem.
}
{ wateredPlant:
  A planta foi regada hoje. Ela agradece, bem devagar.
}
{ not wonBoard and not wroteLetter and not drewPortrait and not masteredTrumpet:
  Você passou o dia quase só esperando. O trabalho é quase todo isso.
}
Todo dia alguém acende a lâmpada de novo. Hoje foi você.
Obrigado por jogar.
-> DONE
